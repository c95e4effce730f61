using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// A screen around the stages, seen through a full-screen fader image in front of everything: it
/// sets the game running at full speed again, lifts the fader over a second and can bring it down.
/// </summary>
public abstract class FadedScreen : Component
{
    private const float FadeSeconds = 1f;

    /// <summary>Carries the full-screen fader image.</summary>
    public GameObject fader = null!;

    /// <summary>The fader image, found before the screen's first frame.</summary>
    protected Image FaderImage { get; private set; } = null!;

    protected override void Start()
    {
        Time.timeScale = 1f;
        GameObject faderObject = fader ?? throw new InvalidOperationException($"{this}: fader is not set in the scene.");
        FaderImage = faderObject.GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: fader '{faderObject.name}' has no Image.");
        FadeIn();
    }

    /// <summary>The fader clears away.</summary>
    public void FadeIn() => FaderImage.CrossFadeAlpha(0f, FadeSeconds, false);

    /// <summary>The fader comes back over the screen.</summary>
    public void FadeOut()
    {
        FaderImage.enabled = true;
        FaderImage.CrossFadeAlpha(1f, FadeSeconds, false);
    }
}
