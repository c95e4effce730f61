namespace Nightward.Flow;

/// <summary>The ending screen: it fades in, and its button fades out and returns to the title a second later.</summary>
public sealed class EndingScreen : FadedScreen
{
    private const string TitleScene = "Scene_Menu";

    private bool leaving;

    protected override void Start()
    {
        base.Start();
        Invoke(SwitchTheFaderOff, 1f);
    }

    /// <summary>The button back to the title.</summary>
    public void OnClickStartBtn()
    {
        FadeOut();
        if (leaving) return;
        leaving = true;
        Invoke(ReturnToTheTitle, 1f);
    }

    /// <summary>The fade-in is over; this happens even while the button's fade-out runs.</summary>
    private void SwitchTheFaderOff() => FaderImage.enabled = false;

    private void ReturnToTheTitle() => SceneManager.LoadScene(TitleScene);
}
