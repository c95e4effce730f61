using Nightward.Engine.Content;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{
    /// <param name="contentFolders">The game's own folder first, then the extra ones. Sounds and materials
    /// merge by name, a later folder's entry replacing an earlier one's; a texture comes from the last folder
    /// that has its file; the fonts are the game's own.</param>
    public static void Register(AssetRegistry assets, IReadOnlyList<string> contentFolders, Runtime runtime)
    {
        string ownFolder = contentFolders[0];
        GameSounds.Prepare(contentFolders, runtime);
        assets.RegisterProvider(name => GameSounds.Clip(contentFolders, name));
        RegisterFonts(assets, Path.Combine(ownFolder, "fonts"));

        Texture2D? ReadTexture(string name)
        {
            if (name.IndexOfAny(['/', '\\']) >= 0) return null;
            string fileName = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
            for (int index = contentFolders.Count - 1; index >= 0; index--)
            {
                string file = Path.Combine(contentFolders[index], "textures", fileName);
                if (File.Exists(file)) return Texture2D.FromFile(file);
            }
            return null;
        }

        PrimitiveMeshes.Prepare();
        assets.RegisterProvider<Mesh>(PrimitiveMeshes.Create);
        assets.RegisterProvider<Shader>(Shader.Find);
        assets.RegisterProvider<Texture2D>(ReadTexture);
        assets.RegisterProvider<Sprite>(name => BuiltInSprites.Create(name) ?? Player.FootprintSprite.Create(name));

        var materialFiles = new List<MaterialFile>();
        foreach (string folder in contentFolders)
        {
            string file = Path.Combine(folder, "materials.json");
            if (File.Exists(file)) materialFiles.Add(MaterialFile.Read(file, ContentLibrary.NameOf(contentFolders, file), assets.Find<Texture2D>));
        }
        if (materialFiles.Count == 0) return;
        assets.RegisterProvider<Material>(name =>
        {
            for (int index = materialFiles.Count - 1; index >= 0; index--)
            {
                Material? found = materialFiles[index].Find(name);
                if (found != null) return found;
            }
            return null;
        });
    }

    /// <summary>The fonts "en", "ko" and "ja", for English, Korean and Japanese texts.</summary>
    public static void RegisterFonts(AssetRegistry assets, string folder)
    {
        assets.Register("en", new Font("en", Path.Combine(folder, "en.ttf"), Path.Combine(folder, "en-bold.ttf")));
        assets.Register("ko", new Font("ko", Path.Combine(folder, "ko.ttf"), Path.Combine(folder, "ko-bold.ttf")));
        assets.Register("ja", new Font("ja", Path.Combine(folder, "ja.ttf")));
    }
}
