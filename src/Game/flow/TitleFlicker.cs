using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>Makes a widget flicker like a tube light about to fail: steady, then a few quick dips.</summary>
public sealed class TitleFlicker : Component
{
    /// <summary>Seconds between bursts of flicker.</summary>
    public float period = 4.5f;
    /// <summary>The alpha the widget drops to in a dip.</summary>
    public float dimAlpha = 0.25f;

    private Graphic graphic = null!;
    private float baseAlpha = 1f;
    private float clock;

    protected override void Awake()
    {
        graphic = GetComponent<Graphic>() ?? throw new InvalidOperationException($"{this}: the flicker needs a widget on its own object.");
        baseAlpha = graphic.color.a;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        float phase = clock % period;
        // Three dips in the first 0.6 s of each period, of different lengths.
        bool dim = phase is > 0.05f and < 0.11f or > 0.2f and < 0.24f or > 0.42f and < 0.58f;
        Color color = graphic.color;
        color.a = dim ? baseAlpha * dimAlpha : baseAlpha;
        graphic.color = color;
    }
}
