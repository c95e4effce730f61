namespace Nightward.Engine.UI;

/// <summary>
/// A drawn widget with two colour layers: its own colour, which code sets and reads, and a display
/// tint that timed cross-fades move. What shows is the colour times the tint.
/// </summary>
public abstract class Graphic : Component
{
    private Color tint = Color.white;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeDuration;
    private float fadeElapsed;
    private bool fadeIgnoresTimeScale;
    private bool fading;

    public Color color = Color.white;
    /// <summary>Whether pointer presses stop at this widget.</summary>
    public bool raycastTarget = true;

    /// <summary>The cross-faded layer, white when nothing faded it.</summary>
    public Color DisplayTint => tint;

    /// <summary>What a person sees: the colour times the tint.</summary>
    public Color DisplayColor => color * tint;

    public bool IsCrossFading => fading;

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over the duration (game time unless asked).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        Color target = tint;
        target.a = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint to <paramref name="target"/>; without <paramref name="useAlpha"/> the tint keeps its alpha.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tint.a;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Sets the tint at once, ending any fade.</summary>
    public void SetTint(Color value)
    {
        tint = value;
        fading = false;
    }

    private void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            SetTint(target);
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeIgnoresTimeScale = ignoreTimeScale;
        fading = true;
    }

    protected override void Update() => AdvanceFade();

    /// <summary>One frame of the cross-fade; subclasses that update call this too.</summary>
    protected void AdvanceFade()
    {
        if (!fading) return;
        fadeElapsed += fadeIgnoresTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float progress = Mathf.Clamp01(fadeElapsed / fadeDuration);
        tint = Color.Lerp(fadeFrom, fadeTo, progress);
        if (progress >= 1f) fading = false;
    }
}
