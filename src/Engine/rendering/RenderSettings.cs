namespace Nightward.Engine.Rendering;

/// <summary>Rendering quality: level 1 draws shadows, level 0 does not.</summary>
public sealed class RenderSettings
{
    private int qualityLevel = 1;
    private int? fixedLevel;

    /// <summary>The level drawn: the one fixed for the run if there is one, else the game's own choice.</summary>
    public int QualityLevel
    {
        get => fixedLevel ?? qualityLevel;
        set => qualityLevel = Clamp(value);
    }

    /// <summary>A level chosen on the command line for this run: it wins over the saved shadow option,
    /// which the game still sets (and saves) as it always does.</summary>
    public int? FixedLevel
    {
        get => fixedLevel;
        set => fixedLevel = value is int level ? Clamp(level) : null;
    }

    public bool ShadowsEnabled => QualityLevel >= 1;

    private static int Clamp(int level) => level < 0 ? 0 : level > 1 ? 1 : level;

    /// <summary>The light every lit surface gets everywhere: very little, so the dark stays dark.</summary>
    public Color AmbientLight { get; set; } = new(0.02f, 0.022f, 0.03f);
}
