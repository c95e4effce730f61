using System.Runtime.CompilerServices;

namespace Nightward.Data;

/// <summary>
/// A component that exists once: <see cref="Instance"/> finds it among the active objects, or
/// makes it on an object of its own that survives scene loads.
/// </summary>
/// <remarks>
/// The engine runs one game per thread (tests and the stage solver run many side by side), so the
/// instance is remembered per thread, and counts only while it lives in the calling thread's game
/// (a thread may play one game after another). Quitting is remembered per game: one game shutting
/// its manager down leaves the others untouched. Shared between threads, the remembered instance
/// would be another game's at nearly every call, and each call would search the objects again.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    [ThreadStatic] private static T? _instance;
    private static readonly ConditionalWeakTable<Runtime, object> quitGames = new();
    private static readonly object Quit = new();

    /// <summary>True once this game's surviving instance has been destroyed.</summary>
    public static bool applicationIsQuitting => quitGames.TryGetValue(Runtime.Current, out _);

    /// <summary>The one instance, made on first use; nothing once the game has begun to quit.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            if (!LivesInThisGame(_instance))
            {
                T[] found = GameObject.FindObjectsOfType<T>();
                _instance = found.Length > 0 ? found[0] : null;
                if (found.Length > 1) return _instance;
                _instance ??= Create();
            }
            return _instance;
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

    private static bool LivesInThisGame(T? candidate)
    {
        if (candidate == null || candidate.IsDestroyed) return false;
        Scene home = candidate.gameObject.scene;
        SceneManagement scenes = Runtime.Current.Scenes;
        if (home == scenes.PersistentScene) return true;
        IReadOnlyList<Scene> loaded = scenes.Loaded;
        for (int index = 0; index < loaded.Count; index++)
        {
            if (loaded[index] == home) return true;
        }
        return false;
    }

    protected override void OnDestroy()
    {
        // Only the surviving instance ends with the game. One placed in a scene ends with its
        // scene; the next use then finds or makes another instead of getting nothing forever.
        if (gameObject.scene == Runtime.Current.Scenes.PersistentScene) quitGames.AddOrUpdate(Runtime.Current, Quit);
    }
}
