/*
 * Passes each call to the scenes of the runtime current on the calling thread, throwing when there
 * is none; a load is only queued here.
 */
namespace Nightward.Engine;

/// <summary>Scene loading of the current game.</summary>
public static class SceneManager
{
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Runtime.Current.Scenes.LoadScene(name, mode);

    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;

    public static int sceneCount => Runtime.Current.Scenes.Loaded.Count;

    public static Scene GetSceneAt(int index) => Runtime.Current.Scenes.Loaded[index];
}
