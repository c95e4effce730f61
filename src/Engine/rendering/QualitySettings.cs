namespace Nightward.Engine.Rendering;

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
