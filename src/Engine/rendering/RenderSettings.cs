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
}

public static class QualitySettings
{
    public static int GetQualityLevel() => Runtime.Current.RenderSettings.QualityLevel;

    /// <summary>Sets the level; the renderer picks it up from the next frame on.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        Runtime.Current.RenderSettings.QualityLevel = level;
    }
}
