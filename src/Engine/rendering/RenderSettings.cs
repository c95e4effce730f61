namespace Nightward.Engine.Rendering;

/// <summary>Rendering quality: level 1 draws shadows, level 0 does not.</summary>
public sealed class RenderSettings
{
    private int qualityLevel = 1;

    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = value < 0 ? 0 : value > 1 ? 1 : value;
    }

    public bool ShadowsEnabled => qualityLevel >= 1;

    /// <summary>The light every lit surface gets everywhere: very little, so the dark stays dark.</summary>
    public Color AmbientLight { get; set; } = new(0.02f, 0.022f, 0.03f);
}
