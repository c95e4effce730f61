/*
 * Lays out and paints a list of symbol and label pairs, left to right, starting a new row when the
 * next pair would not fit. Items holds each pair with the action that paints its symbol, mostly
 * through the same PlanSymbols and PlanPalette members the plan's colours and marks come from.
 * Layout alone decides the places, and both Height and Draw go through it. A caller can therefore
 * reserve room with Height and then call Draw, provided both get the same width.
 */
namespace Nightward.Plan;

/// <summary>The key strip under the plan: every symbol the plan uses, drawn as on the map, with its meaning.</summary>
public static class PlanLegend
{
    /// <summary>
    /// Symbols are painted around the centre of a box of SymbolWidth by RowHeight, so they have 20
    /// pixels to each side and 16 above and below.
    /// </summary>
    private const int SymbolWidth = 40;
    private const int RowHeight = 32;
    private const int Gap = 22;

    /// <summary>
    /// Draw receives the centre of the symbol's box. Nothing clips it to that box, so the action
    /// itself must keep within it.
    /// </summary>
    private sealed record Item(string Label, Action<PixelCanvas, Vector2> Draw);

    /// <summary>
    /// The order here is the order on the strip. Zombie entries come from the enum, so a new kind
    /// gets its entry without a change here; its label is the palette's description cut before the
    /// first " (".
    /// </summary>
    private static readonly Item[] Items =
    [
        new("player start", (canvas, centre) => PlanSymbols.Player(canvas, centre - new Vector2(5f, 0f), new Vector2(1f, 0f))),
        .. Enum.GetValues<PlanZombieKind>().Select(kind => new Item(PlanPalette.Describe(kind).Split(" (")[0],
            (canvas, centre) => PlanSymbols.Zombie(canvas, centre - new Vector2(4f, 0f), new Vector2(1f, 0f), kind))),
        new("view cone", (canvas, centre) =>
        {
            // The wedge runs from 16 pixels left of the centre to 18 right of it, which keeps it
            // inside the 40 pixel box.
            Vector2 apex = centre - new Vector2(16f, 0f);
            ReadOnlySpan<Vector2> wedge = [apex, apex + new Vector2(34f, -12f), apex + new Vector2(34f, 12f)];
            canvas.FillPolygon(wedge, PlanPalette.Zombie(PlanZombieKind.Ordinary), 0.25f);
        }),
        new("patrol route, stops in order", (canvas, centre) =>
        {
            PlanColor color = PlanPalette.Zombie(PlanZombieKind.Ordinary);
            // The line goes first so that the waypoint mark lies over its end.
            canvas.DrawLine(centre - new Vector2(18f, 0f), centre + new Vector2(8f, 0f), color, 3f);
            PlanSymbols.Waypoint(canvas, centre + new Vector2(8f, 0f), 1, color);
        }),
        new("door", (canvas, centre) => Door(canvas, centre, PlanPalette.Door, "D")),
        new("locked door", (canvas, centre) => Door(canvas, centre, PlanPalette.LockedDoor, "L")),
        new("key (dashes to its door)", (canvas, centre) => PlanSymbols.Key(canvas, centre)),
        new("lamp and its reach", (canvas, centre) =>
        {
            // With radius 13 and dashes of 5, DrawCircle makes 16 segments and draws every other
            // one, giving eight dashes.
            canvas.DrawCircle(centre, 13f, PlanPalette.LampReach, 2f, 5f);
            PlanSymbols.Lamp(canvas, centre, goesOut: false);
        }),
        new("lamp that goes out", (canvas, centre) =>
        {
            canvas.DrawCircle(centre, 13f, PlanPalette.EventLampReach, 2f, 5f);
            PlanSymbols.Lamp(canvas, centre, goesOut: true);
        }),
        new("alarm light", (canvas, centre) => PlanSymbols.Alarm(canvas, centre)),
        new("trigger", (canvas, centre) =>
        {
            canvas.FillRectangle((int)centre.X - 18, (int)centre.Y - 12, 36, 24, PlanPalette.Trigger, 0.15f);
            PlanSymbols.Tag(canvas, (int)centre.X - 17, (int)centre.Y - 9, "T1", PlanPalette.Trigger);
        }),
        new("place an event uses", (canvas, centre) => PlanSymbols.Spot(canvas, centre - new Vector2(12f, 0f), "1A")),
        new("exit", (canvas, centre) =>
        {
            // The tint comes before the outline, so the opaque border is not tinted.
            canvas.FillRectangle((int)centre.X - 18, (int)centre.Y - 12, 36, 24, PlanPalette.Exit, 0.3f);
            canvas.OutlineRectangle((int)centre.X - 18, (int)centre.Y - 12, 36, 24, PlanPalette.Exit, 2);
        }),
        new("wall", (canvas, centre) => Swatch(canvas, centre, PlanPalette.Wall)),
        new("floor", (canvas, centre) => Swatch(canvas, centre, PlanPalette.Floor)),
        new("outside", (canvas, centre) => Swatch(canvas, centre, PlanPalette.Nothing)),
    ];

    /// <summary>The height the strip takes at <paramref name="width"/> pixels wide.</summary>
    public static int Height(int width) => Layout(width).rows * RowHeight;

    public static void Draw(PixelCanvas canvas, int left, int top, int width)
    {
        // Layout's x starts at 0 and its rows count from 0; left and top shift them to the strip's
        // place on the canvas.
        foreach (var (item, x, row) in Layout(width).places)
        {
            int y = top + row * RowHeight;
            item.Draw(canvas, new Vector2(left + x + SymbolWidth / 2f, y + RowHeight / 2f));
            // At scale 2 a glyph is 14 pixels high, so starting 7 above the middle centres the
            // label on its symbol. The 4 pixel space must match the one in Layout's itemWidth.
            PixelFont.Draw(canvas, left + x + SymbolWidth + 4, y + RowHeight / 2 - 7, item.Label, PlanPalette.Ink, 2);
        }
    }

    private static (List<(Item item, int x, int row)> places, int rows) Layout(int width)
    {
        var places = new List<(Item, int, int)>();
        int x = 0, row = 0;
        foreach (Item item in Items)
        {
            int itemWidth = SymbolWidth + 4 + PixelFont.Measure(item.Label, 2);
            // Only the item itself must fit, not the gap after it. If "wall" opens a row it takes
            // 90 pixels, so "floor", 102 wide, starts at 112 and needs a width of 214. The x > 0
            // test keeps an item wider than the strip on the row it opens, instead of leaving an
            // empty row before it.
            if (x > 0 && x + itemWidth > width)
            {
                x = 0;
                row++;
            }
            places.Add((item, x, row));
            x += itemWidth + Gap;
        }
        // row is the index of the last row, hence one more for the count.
        return (places, row + 1);
    }

    private static void Door(PixelCanvas canvas, Vector2 centre, PlanColor color, string letter)
    {
        canvas.FillRectangle((int)centre.X - 18, (int)centre.Y - 4, 36, 8, color);
        PlanSymbols.DoorMark(canvas, centre, color, letter);
    }

    private static void Swatch(PixelCanvas canvas, Vector2 centre, PlanColor color)
    {
        canvas.FillRectangle((int)centre.X - 14, (int)centre.Y - 10, 28, 20, color);
        canvas.OutlineRectangle((int)centre.X - 14, (int)centre.Y - 10, 28, 20, PlanPalette.FaintInk);
    }
}
