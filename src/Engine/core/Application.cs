namespace Nightward.Engine;

/// <summary>The operating system's services as the components reach them.</summary>
public static class Application
{
    public static SystemLanguage systemLanguage => Runtime.Current.Platform.Language;
    public static bool isMobilePlatform => Runtime.Current.Platform.IsMobilePlatform;
    public static bool isAndroid => Runtime.Current.Platform.IsAndroid;
    public static string persistentDataPath => Runtime.Current.Platform.DataFolder;
    public static bool isFocused => Runtime.Current.Input.HasFocus;

    public static int targetFrameRate
    {
        get => Runtime.Current.Clock.TargetFrameRate;
        set => Runtime.Current.Clock.TargetFrameRate = value;
    }

    /// <summary>Ends the application once the current frame is over.</summary>
    public static void Quit() => Runtime.Current.Platform.Quit();
}
