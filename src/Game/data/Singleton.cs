using System.Runtime.CompilerServices;

namespace Nightward.Data;

/// <summary>
/// A component that exists once in a game: <see cref="Instance"/> finds it among the active
/// objects, or makes it on an object of its own that survives scene loads.
/// </summary>
/// <remarks>
/// The instance and the quitting flag belong to the game (the runtime) that is current on the
/// calling thread, so games side by side (tests run several at once) never share or fight over
/// them: one game shutting its manager down leaves the others untouched.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>What one game holds of this class.</summary>
    private sealed class GameShare
    {
        public readonly Lock gate = new();
        public T? instance;
        public bool quitting;
    }

    private static readonly ConditionalWeakTable<Runtime, GameShare> shares = new();

    private static GameShare ShareOf(Runtime runtime) => shares.GetValue(runtime, static _ => new GameShare());

    /// <summary>True once this game's surviving instance has been destroyed.</summary>
    public static bool applicationIsQuitting => ShareOf(Runtime.Current).quitting;

    /// <summary>The one instance, made on first use; nothing once the game has begun to quit.</summary>
    public static T? Instance
    {
        get
        {
            GameShare share = ShareOf(Runtime.Current);
            if (share.quitting) return null;
            lock (share.gate)
            {
                if (share.instance == null || share.instance.IsDestroyed)
                {
                    T[] found = GameObject.FindObjectsOfType<T>();
                    share.instance = found.Length > 0 ? found[0] : null;
                    if (found.Length > 1) return share.instance;
                    share.instance ??= Create();
                }
                return share.instance;
            }
        }
    }

    private static T Create()
    {
        var holder = new GameObject();
        T made;
        try
        {
            made = holder.AddComponent<T>();
        }
        catch
        {
            // A half-made instance must not be found by the next call.
            holder.SetActive(false);
            GameObject.Destroy(holder);
            throw;
        }
        holder.name = "(singleton) " + typeof(T).Name;
        GameObject.DontDestroyOnLoad(holder);
        return made;
    }

    protected override void OnDestroy()
    {
        // Only the surviving instance ends with the game. One placed in a scene ends with its
        // scene; the next use then finds or makes another instead of getting nothing forever.
        if (gameObject.scene == Runtime.Current.Scenes.PersistentScene) ShareOf(Runtime.Current).quitting = true;
    }
}
