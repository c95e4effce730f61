namespace Nightward.Engine;

/// <summary>What the operating system tells the game: language, data folder, quitting.</summary>
public sealed class PlatformServices
{
    public PlatformServices(SystemLanguage? language, string? dataFolder)
    {
        Language = language ?? DetectLanguage(Environment.GetEnvironmentVariable);
        DataFolder = dataFolder ?? DefaultDataFolder(Environment.GetEnvironmentVariable);
    }

    public SystemLanguage Language { get; }

    /// <summary>The application's private data folder; the save file lives here.</summary>
    public string DataFolder { get; }

    /// <summary>The desktop game is neither a phone game nor an Android one.</summary>
    public bool IsMobilePlatform => false;
    public bool IsAndroid => false;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Korean, Japanese or another language, from the locale variables in the usual order.</summary>
    public static SystemLanguage DetectLanguage(Func<string, string?> environment)
    {
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG" })
        {
            string? value = environment(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return FromCode(value);
        }
        return SystemLanguage.English;
    }

    /// <summary>"ko", "ko_KR.UTF-8", "ja-JP" and the like; English for "C", "POSIX" and the rest.</summary>
    public static SystemLanguage FromCode(string code)
    {
        string lower = code.Trim().ToLowerInvariant();
        if (lower.StartsWith("ko")) return SystemLanguage.Korean;
        if (lower.StartsWith("ja")) return SystemLanguage.Japanese;
        if (lower.StartsWith("zh")) return SystemLanguage.Chinese;
        if (lower.StartsWith("en") || lower is "c" or "posix" || lower.StartsWith("c.")) return SystemLanguage.English;
        return SystemLanguage.Other;
    }

    public static string DefaultDataFolder(Func<string, string?> environment) =>
        UserFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), environment);

    /// <summary>
    /// The game's folder under one of the desktop's base folders (data, state, cache): the variable's
    /// folder when it is an absolute path, else <paramref name="fallbackUnderHome"/> in the home folder.
    /// </summary>
    public static string UserFolder(string variable, string fallbackUnderHome, Func<string, string?> environment)
    {
        string? baseFolder = environment(variable);
        if (string.IsNullOrWhiteSpace(baseFolder) || !Path.IsPathRooted(baseFolder))
        {
            string home = environment("HOME") is { Length: > 0 } set ? set : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            baseFolder = Path.Combine(home, fallbackUnderHome);
        }
        return Path.Combine(baseFolder, "Nightward");
    }
}
