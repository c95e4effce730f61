using Nightward.Data;

namespace Nightward.Flow;

/// <summary>
/// Loads the scene that plays a stage. A stage whose scene this build does not carry yet leads
/// back to the stage select map with a line in the log, instead of stopping the game.
/// </summary>
public static class StageScenes
{
    public const string MapScene = "Stage";

    public static void Load(string sceneName)
    {
        ISceneSource? source = Runtime.Current.Scenes.Source;
        if (source != null && !source.HasScene(sceneName) && source.HasScene(MapScene))
        {
            Log.Warning($"The scene '{sceneName}' is not in this build; back to the stage select map.");
            // A stage saves its progress as it starts; this one never will, so keep the clear that led here.
            DataManager.Instance?.Save();
            SceneManager.LoadScene(MapScene);
            return;
        }
        SceneManager.LoadScene(sceneName);
    }
}
