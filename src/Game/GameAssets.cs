using Nightward.Engine.Content;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{
    public static void Register(AssetRegistry assets, string contentFolder)
    {
        assets.RegisterProvider(name => GameSounds.Clip(contentFolder, name));
        RegisterFonts(assets, Path.Combine(contentFolder, "fonts"));

        string texturesFolder = Path.Combine(contentFolder, "textures");
        Texture2D? ReadTexture(string name)
        {
            string file = Path.Combine(texturesFolder, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
            return name.IndexOfAny(['/', '\\']) < 0 && File.Exists(file) ? Texture2D.FromFile(file) : null;
        }

        assets.RegisterProvider<Mesh>(PrimitiveMeshes.Create);
        assets.RegisterProvider<Shader>(Shader.Find);
        assets.RegisterProvider<Texture2D>(ReadTexture);
        assets.RegisterProvider<Sprite>(name => BuiltInSprites.Create(name) ?? Player.FootprintSprite.Create(name));

        string materialsFile = Path.Combine(contentFolder, "materials.json");
        if (File.Exists(materialsFile))
        {
            MaterialFile materials = MaterialFile.Read(materialsFile, "content/materials.json", assets.Find<Texture2D>);
            assets.RegisterProvider<Material>(materials.Find);
        }
    }

    /// <summary>The fonts "en", "ko" and "ja", for English, Korean and Japanese texts.</summary>
    public static void RegisterFonts(AssetRegistry assets, string folder)
    {
        assets.Register("en", new Font("en", Path.Combine(folder, "en.ttf"), Path.Combine(folder, "en-bold.ttf")));
        assets.Register("ko", new Font("ko", Path.Combine(folder, "ko.ttf"), Path.Combine(folder, "ko-bold.ttf")));
        assets.Register("ja", new Font("ja", Path.Combine(folder, "ja.ttf")));
    }
}
