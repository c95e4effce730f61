using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// Moves a picture slowly under the words laid over it: it drifts and grows a little every
/// second of game time, as a camera would creep along a corridor.
/// </summary>
public sealed class SlowGlide : Component
{
    /// <summary>Layout pixels a second the picture moves.</summary>
    public Vector2 driftPerSecond;
    /// <summary>Layout pixels a second the picture grows, in width and height.</summary>
    public Vector2 growPerSecond;

    private UIRect rect = null!;

    protected override void Start() =>
        rect = GetComponent<UIRect>() ?? throw new InvalidOperationException($"{this}: a gliding picture needs a UIRect on its own object.");

    protected override void Update()
    {
        rect.anchoredPosition += driftPerSecond * Time.deltaTime;
        rect.sizeDelta += growPerSecond * Time.deltaTime;
    }
}
