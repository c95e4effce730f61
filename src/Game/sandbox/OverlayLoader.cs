namespace Nightward.Sandbox;

/// <summary>Adds another scene on top of this one when it starts.</summary>
public sealed class OverlayLoader : Component
{
    public string sceneName = "";

    protected override void Start()
    {
        if (sceneName.Length > 0) SceneManager.LoadScene(sceneName, LoadSceneMode.Additive);
    }
}
