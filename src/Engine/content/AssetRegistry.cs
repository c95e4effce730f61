namespace Nightward.Engine.Content;

/// <summary>
/// Named assets that content files refer to: clips, fonts, materials, meshes, templates. A kind of
/// asset can be registered one by one or served by a provider that makes it on first use.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type kind, string name), object> assets = new();
    private readonly Dictionary<Type, Func<string, object?>> providers = new();

    public void Register<T>(string name, T asset) where T : class => assets[(typeof(T), name)] = asset;

    /// <summary>Serves assets of kind T by name; the result is kept, so each is made once.</summary>
    public void RegisterProvider<T>(Func<string, T?> provider) where T : class => providers[typeof(T)] = provider;

    public T? Find<T>(string name) where T : class => Find(typeof(T), name) as T;

    public object? Find(Type kind, string name)
    {
        if (assets.TryGetValue((kind, name), out object? asset)) return asset;
        foreach (var (providedKind, provider) in providers)
        {
            if (!kind.IsAssignableFrom(providedKind)) continue;
            object? made = provider(name);
            if (made == null) continue;
            assets[(kind, name)] = made;
            return made;
        }
        return null;
    }

    public bool Serves(Type kind)
    {
        foreach (Type providedKind in providers.Keys)
        {
            if (kind.IsAssignableFrom(providedKind)) return true;
        }
        foreach (var (assetKind, _) in assets.Keys)
        {
            if (kind.IsAssignableFrom(assetKind)) return true;
        }
        return false;
    }
}
