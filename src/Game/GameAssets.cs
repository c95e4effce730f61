using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.UI;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{
    /// <summary>The typefaces content names: "en" for English, "ko" for Korean, "ja" for Japanese.</summary>
    public static readonly IReadOnlyList<string> FontNames = ["en", "ko", "ja"];

    public static void Register(AssetRegistry assets, string contentFolder)
    {
        assets.RegisterProvider(name => GameSounds.Clip(contentFolder, name));
        string fonts = Path.Combine(contentFolder, "fonts");
        foreach (string name in FontNames) assets.Register(name, new Font(name, Path.Combine(fonts, name + ".ttf")));
    }
}
