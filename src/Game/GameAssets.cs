using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.UI;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{

    public static void Register(AssetRegistry assets, string contentFolder)
    {
        assets.RegisterProvider(name => GameSounds.Clip(contentFolder, name));
        RegisterFonts(assets, Path.Combine(contentFolder, "fonts"));
    }

    /// <summary>The fonts "en", "ko" and "ja", for English, Korean and Japanese texts.</summary>
    public static void RegisterFonts(AssetRegistry assets, string folder)
    {
        assets.Register("en", new Font("en", Path.Combine(folder, "en.ttf"), Path.Combine(folder, "en-bold.ttf")));
        assets.Register("ko", new Font("ko", Path.Combine(folder, "ko.ttf"), Path.Combine(folder, "ko-bold.ttf")));
        assets.Register("ja", new Font("ja", Path.Combine(folder, "ja.ttf")));
    }
}
