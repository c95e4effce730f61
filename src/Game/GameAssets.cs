using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;

namespace Nightward;

/// <summary>The game's own assets, made in code at start-up or on first use.</summary>
public static class GameAssets
{
    public static void Register(AssetRegistry assets, Runtime runtime)
    {
        string folder = (runtime.Scenes.Source as ContentLibrary)?.Folder ?? GameSetup.ContentFolder;
        string texturesFolder = Path.Combine(folder, "textures");
        Texture2D? ReadTexture(string name)
        {
            string file = Path.Combine(texturesFolder, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
            return name.IndexOfAny(['/', '\\']) < 0 && File.Exists(file) ? Texture2D.FromFile(file) : null;
        }

        assets.RegisterProvider<Mesh>(PrimitiveMeshes.Create);
        assets.RegisterProvider<Shader>(Shader.Find);
        assets.RegisterProvider<Texture2D>(ReadTexture);
        assets.RegisterProvider<Sprite>(BuiltInSprites.Create);

        string materialsFile = Path.Combine(folder, "materials.json");
        if (File.Exists(materialsFile))
        {
            MaterialFile materials = MaterialFile.Read(materialsFile, "content/materials.json", assets.Find<Texture2D>);
            assets.RegisterProvider<Material>(materials.Find);
        }
    }
}
