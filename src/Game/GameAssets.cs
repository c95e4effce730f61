using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.UI;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{
    /// <summary>The typefaces content names: "en" for English, "ko" for Korean, "ja" for Japanese.</summary>
    public static readonly IReadOnlyList<string> FontNames = ["en", "ko", "ja"];

    public static void Register(AssetRegistry assets, Runtime runtime)
    {
        string fonts = Path.Combine(GameSetup.Library(runtime).Folder, "fonts");
        foreach (string name in FontNames) assets.Register(name, new Font(name, Path.Combine(fonts, name + ".ttf")));
    }
}
