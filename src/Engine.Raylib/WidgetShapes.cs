using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Round shapes for the joysticks, drawn from large pictures with soft edges so that they stay
/// smooth at any size (raylib's own circles have hard, stepped rims).
/// </summary>
internal sealed class WidgetShapes : IDisposable
{
    private const int Size = 256;

    public WidgetShapes()
    {
        Disc = Make(distance => Coverage(Size * 0.5f - 1f - distance));
        // A ring 6 % of the radius thick, for the joystick's rim.
        Ring = Make(distance =>
        {
            float outer = Size * 0.5f - 1f;
            float inner = outer * 0.94f;
            return MathF.Min(Coverage(outer - distance), Coverage(distance - inner));
        });
    }

    public Texture2D Disc { get; }
    public Texture2D Ring { get; }

    private static float Coverage(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    private static unsafe Texture2D Make(Func<float, float> alphaAtDistance)
    {
        byte* data = (byte*)RaylibApi.MemAlloc(Size * Size * 4);
        float centre = (Size - 1) * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float distance = Vector2.Distance(new Vector2(x, y), new Vector2(centre, centre));
                byte* pixel = data + (y * Size + x) * 4;
                pixel[0] = pixel[1] = pixel[2] = 255;
                pixel[3] = WidgetColors.Byte(alphaAtDistance(distance));
            }
        }
        var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D texture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.GenTextureMipmaps(ref texture);
        RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Draws a shape filling the circle around <paramref name="centre"/>.</summary>
    public static void Draw(Texture2D shape, Vector2 centre, float radius, Raylib_cs.Color tint)
    {
        var source = new Rectangle(0, 0, shape.Width, shape.Height);
        var target = new Rectangle(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        RaylibApi.DrawTexturePro(shape, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        RaylibApi.UnloadTexture(Disc);
        RaylibApi.UnloadTexture(Ring);
    }
}
