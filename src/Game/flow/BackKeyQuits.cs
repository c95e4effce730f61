namespace Nightward.Flow;

/// <summary>Ends the game when the back key (Escape) is released.</summary>
public sealed class BackKeyQuits : Component
{
    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) Application.Quit();
    }

    public void Quit() => Application.Quit();

    public void Popup() => Application.Quit();
}
