using Nightward.Engine.Audio;
using Nightward.Engine.Content;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{
    public static void Register(AssetRegistry assets, string contentFolder)
    {
        assets.RegisterProvider(name => GameSounds.Clip(contentFolder, name));
    }
}
