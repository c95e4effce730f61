namespace Nightward.Soak;

/// <summary>The scenes a soak plays: every scene of the game's content but the parts only ever loaded into another.</summary>
internal static class SoakScenes
{
    /// <summary>The pause menu comes into every stage, the sandbox's overlay into the sandbox: on their own they are no game.</summary>
    private static readonly string[] LoadedIntoOthers = ["Pause", "SandboxOverlay"];

    public static IReadOnlyList<string> All() =>
        [.. Directory.GetFiles(Path.Combine(GameSetup.ContentFolder, "scenes"), "*.json")
            .Select(file => Path.GetFileNameWithoutExtension(file))
            .Where(name => !LoadedIntoOthers.Contains(name))
            .Order(StringComparer.Ordinal)];
}
