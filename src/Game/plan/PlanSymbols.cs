namespace Nightward.Plan;

/// <summary>The plan's symbols, drawn the same on the map and in its key.</summary>
public static class PlanSymbols
{
    /// <summary>Radius of a zombie's or the player's disc, in pixels.</summary>
    public const float BodyRadius = 12.5f;
    public const float MarkRadius = 9f;

    public static void Zombie(PixelCanvas canvas, Vector2 centre, Vector2 facing, PlanZombieKind kind)
    {
        PlanColor color = PlanPalette.Zombie(kind);
        // A tick out of the disc shows where it faces.
        canvas.DrawLine(centre + facing * (BodyRadius - 2f), centre + facing * (BodyRadius + 7f), color, 4f);
        canvas.FillCircle(centre, BodyRadius + 1.5f, PlanPalette.White);
        canvas.FillCircle(centre, BodyRadius, color);
        PixelFont.DrawCentred(canvas, centre.X + 1f, centre.Y, PlanPalette.Letter(kind), PlanPalette.White, 2);
    }

    public static void Player(PixelCanvas canvas, Vector2 centre, Vector2 facing)
    {
        Vector2 side = new(-facing.Y, facing.X);
        Vector2 tip = centre + facing * (BodyRadius + 10f);
        Vector2 baseCentre = centre + facing * (BodyRadius + 1f);
        ReadOnlySpan<Vector2> arrow = [tip, baseCentre + side * 6f, baseCentre - side * 6f];
        canvas.FillPolygon(arrow, PlanPalette.Player);
        canvas.FillCircle(centre, BodyRadius + 1.5f, PlanPalette.White);
        canvas.FillCircle(centre, BodyRadius, PlanPalette.Player);
        PixelFont.DrawCentred(canvas, centre.X + 1f, centre.Y, "P", PlanPalette.White, 2);
    }

    /// <summary>The square with the door's letter on the door's middle.</summary>
    public static void DoorMark(PixelCanvas canvas, Vector2 centre, PlanColor color, string letter)
    {
        int left = (int)MathF.Round(centre.X) - 10, top = (int)MathF.Round(centre.Y) - 10;
        canvas.FillRectangle(left - 1, top - 1, 22, 22, PlanPalette.White);
        canvas.FillRectangle(left, top, 20, 20, color);
        PixelFont.Draw(canvas, left + 5, top + 3, letter, PlanPalette.White, 2);
    }

    public static void Key(PixelCanvas canvas, Vector2 centre)
    {
        ReadOnlySpan<Vector2> diamond = Diamond(centre, MarkRadius + 3f);
        canvas.FillPolygon(diamond, PlanPalette.Ink);
        canvas.FillPolygon(Diamond(centre, MarkRadius + 1f), PlanPalette.Key);
        PixelFont.DrawCentred(canvas, centre.X + 1f, centre.Y, "K", PlanPalette.Ink, 2);
    }

    public static void Lamp(PixelCanvas canvas, Vector2 centre, bool goesOut)
    {
        canvas.FillCircle(centre, 6.5f, PlanPalette.Ink);
        canvas.FillCircle(centre, 5f, goesOut ? PlanPalette.EventLampReach : PlanPalette.Lamp);
    }

    /// <summary>A red alarm light: a red disc with "!".</summary>
    public static void Alarm(PixelCanvas canvas, Vector2 centre)
    {
        canvas.FillCircle(centre, 8.5f, PlanPalette.Ink);
        canvas.FillCircle(centre, 7f, PlanPalette.Alarm);
        PixelFont.DrawCentred(canvas, centre.X + 0.5f, centre.Y, "!", PlanPalette.White, 1);
    }

    /// <summary>A numbered stop of a patrol route: a square ringed in its zombie's colour.</summary>
    public static void Waypoint(PixelCanvas canvas, Vector2 centre, int number, PlanColor color)
    {
        int left = (int)MathF.Round(centre.X) - 10, top = (int)MathF.Round(centre.Y) - 10;
        canvas.FillRectangle(left, top, 20, 20, color);
        canvas.FillRectangle(left + 2, top + 2, 16, 16, PlanPalette.White);
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int scale = number < 10 ? 2 : 1;
        PixelFont.Draw(canvas, left + 10 - PixelFont.Measure(text, scale) / 2, top + 10 - PixelFont.GlyphHeight * scale / 2, text, color, scale);
    }

    /// <summary>A place an event uses, with its short label beside it.</summary>
    public static void Spot(PixelCanvas canvas, Vector2 centre, string label)
    {
        canvas.FillPolygon(Diamond(centre, 7f), PlanPalette.White);
        canvas.FillPolygon(Diamond(centre, 5.5f), PlanPalette.Spot);
        PixelFont.DrawWithHalo(canvas, (int)centre.X + 8, (int)centre.Y - 7, label, PlanPalette.Spot, PlanPalette.White, 2);
    }

    /// <summary>A label in a small box of its colour, for triggers and exits.</summary>
    public static void Tag(PixelCanvas canvas, int x, int y, string text, PlanColor color)
    {
        int width = PixelFont.Measure(text, 2) + 6;
        canvas.FillRectangle(x, y, width, 18, color);
        // Dark letters on the light colours (keys, lamps), white on the rest.
        bool light = 0.299f * color.R + 0.587f * color.G + 0.114f * color.B > 165f;
        PixelFont.Draw(canvas, x + 3, y + 2, text, light ? PlanPalette.Ink : PlanPalette.White, 2);
    }

    public static Vector2[] Diamond(Vector2 centre, float radius) =>
        [centre + new Vector2(0f, -radius), centre + new Vector2(radius, 0f), centre + new Vector2(0f, radius), centre + new Vector2(-radius, 0f)];
}
