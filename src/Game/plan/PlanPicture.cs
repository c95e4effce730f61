/*
 * Turns a PlanScene into one finished image with the map at the top, the legend below it and the
 * notes last. Draw measures grid and text first, because the canvas needs its size when it is
 * made, and then paints layer over layer. DrawGround has to be the first layer: it fills floorMask
 * and blocked from the pixels it has just painted, and later layers clip to the one and cast sight
 * rays against the other. Layers that set Image.Mask put it back to null, so the next one starts
 * unclipped. Positions go through ToPixel, lengths through pixelsPerUnit.
 */
using System.Globalization;

namespace Nightward.Plan;

/// <summary>
/// A scene drawn from above in software, for the stage designer: walls and floor on the cell grid
/// with its numbers, doors, keys, lamps and their reach, the player's start, the exit, every
/// zombie with its kind, route and view cone, the triggers and the places their events use, a key
/// to the symbols and a note per object. Needs no window: the scene is loaded, never played.
/// </summary>
public sealed class PlanPicture
{
    public const int PixelsPerCell = 28;
    private const int Pad = 14;
    private const int TextScale = 2;
    private const int MinimumWidth = 900;

    private readonly int mapLeft;
    private readonly int mapTop;
    /// <summary>
    /// Scales lengths such as a lamp's range, where ToPixel places points. With cells of 2 units it
    /// is 14, so a range of 5 becomes a radius of 70 pixels.
    /// </summary>
    private readonly float pixelsPerUnit;
    /// <summary>
    /// One entry per image pixel, row by row (y * width + x), true on open floor. It is empty until
    /// DrawGround has run, and OnFloor would then index past its end.
    /// </summary>
    private bool[] floorMask = [];
    /// <summary>
    /// The exact opposite of floorMask, also filled by DrawGround. Cast reads it instead of the
    /// image, so grid lines and tints painted meanwhile do not stop a ray.
    /// </summary>
    private bool[] blocked = [];

    private PlanPicture(PlanScene scene, PlanGrid grid, PixelCanvas image, int mapLeft, int mapTop)
    {
        Scene = scene;
        Grid = grid;
        Image = image;
        this.mapLeft = mapLeft;
        this.mapTop = mapTop;
        pixelsPerUnit = PixelsPerCell / grid.Cell;
    }

    public PlanScene Scene { get; }
    public PlanGrid Grid { get; }
    public PixelCanvas Image { get; }

    /// <summary>The pixel a floor point (x, world z) falls on.</summary>
    public Vector2 ToPixel(Vector2 floorPoint) => new(
        mapLeft + ((floorPoint.X - Grid.NorthWest.X) / Grid.Cell - Grid.FirstColumn) * PixelsPerCell,
        mapTop + ((Grid.NorthWest.Y - floorPoint.Y) / Grid.Cell - Grid.FirstRow) * PixelsPerCell);

    /// <summary>The pixel at the centre of a cell of the grid.</summary>
    public (int x, int y) CellCentre(int column, int row) =>
        (mapLeft + (column - Grid.FirstColumn) * PixelsPerCell + PixelsPerCell / 2, mapTop + (row - Grid.FirstRow) * PixelsPerCell + PixelsPerCell / 2);

    /// <summary>
    /// PlanScene.Read leaves this runtime current; after that the picture is made from the plan's
    /// data alone.
    /// </summary>
    public static PlanPicture Draw(Runtime runtime) => Draw(PlanScene.Read(runtime));

    /// <summary>
    /// Works on any filled PlanScene, so a plan can be put together by hand and drawn without a
    /// runtime.
    /// </summary>
    public static PlanPicture Draw(PlanScene scene)
    {
        PlanGrid grid = PlanGrid.For(scene);
        // Column numbers stand side by side in cells 28 pixels wide, so long ones are drawn at
        // single size. The test looks one past the last column: from column 0, 99 columns give 99
        // and keep the double size, 100 columns give 100 and drop it.
        int numberScale = grid.FirstColumn + grid.Columns > 99 || grid.FirstColumn < -9 ? 1 : TextScale;
        int lastRow = grid.FirstRow + grid.Rows - 1;
        // Both ends are measured because a negative first row can be wider than the last, as -12
        // is wider than 5. The 8 extra pixels cover the gap of 6 that DrawEdgeNumbers leaves
        // beside the map.
        int rowBand = Math.Max(PixelFont.Measure(lastRow.ToString(CultureInfo.InvariantCulture), TextScale), PixelFont.Measure(grid.FirstRow.ToString(CultureInfo.InvariantCulture), TextScale)) + 8;
        int columnBand = PixelFont.GlyphHeight * numberScale + 8;
        int titleBand = PixelFont.LineHeight(TextScale) + 6;
        int mapWidth = grid.Columns * PixelsPerCell, mapHeight = grid.Rows * PixelsPerCell;
        string title = $"{scene.SceneName}   {grid.Columns} × {grid.Rows} cells of {grid.Cell.ToString("0.##", CultureInfo.InvariantCulture)} m"
            + (grid.FromMap ? ", numbered as the ward map's columns and rows" : ", no ward map: a 1 m grid");
        // The widest of three demands wins: the minimum, the title, or the map with a number band
        // on both sides. A map of 20 columns is 560 pixels wide, so with a short title the image
        // is 900 wide and the map starts at 170.
        int width = Math.Max(Math.Max(MinimumWidth, PixelFont.Measure(title, TextScale) + Pad * 2), Pad * 2 + rowBand * 2 + mapWidth);
        int mapLeft = (width - mapWidth) / 2;
        int mapTop = Pad + titleBand + columnBand;

        // The notes are wrapped before the canvas exists, since their number of lines decides its
        // height.
        List<PlanNotes.Note> notes = PlanNotes.For(scene, grid);
        int textWidth = width - Pad * 2;
        int legendTop = mapTop + mapHeight + columnBand + Pad;
        // The legend's height depends on the width it is given, so PlanLegend.Draw below must get
        // the same textWidth or it could run into the notes.
        int notesTop = legendTop + PlanLegend.Height(textWidth) + Pad;
        var noteLines = Layout(notes, textWidth);
        int height = notesTop + noteLines.Count * PixelFont.LineHeight(TextScale) + Pad;

        var picture = new PlanPicture(scene, grid, new PixelCanvas(width, height, PlanPalette.Paper), mapLeft, mapTop);
        // From here the order is the stacking order, and what comes later covers what came before.
        // Anything painted on the map ahead of DrawGround would be covered by it.
        picture.DrawGround();
        picture.DrawGridLines();
        picture.DrawReaches();
        picture.DrawAreas();
        picture.DrawZombieSight();
        picture.DrawRoutes();
        picture.DrawLinks();
        picture.DrawSymbols();
        picture.DrawEdgeNumbers(columnBand, numberScale);

        PixelCanvas image = picture.Image;
        PixelFont.Draw(image, Pad, Pad, title, PlanPalette.Ink, TextScale);
        // The rule sits half a pad, 7 pixels, above the legend; the one above the notes is placed
        // the same way.
        image.FillRectangle(Pad, legendTop - Pad / 2, textWidth, 1, PlanPalette.GridLineFifth);
        PlanLegend.Draw(image, Pad, legendTop, textWidth);
        image.FillRectangle(Pad, notesTop - Pad / 2, textWidth, 1, PlanPalette.GridLineFifth);
        int y = notesTop;
        foreach (var (note, text, first) in noteLines)
        {
            // Only a note's first line carries its tag; wrapped lines keep the indent, so the text
            // stays in one column.
            if (first) PlanSymbols.Tag(image, Pad, y - 2, note.Tag, note.Color);
            PixelFont.Draw(image, Pad + NoteIndent, y, text, PlanPalette.Ink, TextScale);
            y += PixelFont.LineHeight(TextScale);
        }
        return picture;
    }

    /// <summary>
    /// Room kept for the tag to the left of a note's text. Layout takes the same amount off the
    /// line width, so changing it moves and rewraps the text together.
    /// </summary>
    private const int NoteIndent = 74;

    /// <summary>
    /// Flattens the notes into single lines, so that Draw can count them for the height and later
    /// paint them in one loop. Each line keeps its note, which supplies tag and colour.
    /// </summary>
    private static List<(PlanNotes.Note note, string text, bool first)> Layout(List<PlanNotes.Note> notes, int width)
    {
        // In an image 900 wide the text width is 872, which leaves 798 pixels after the indent.
        // The division rounds down, so a part of a character never counts, and the floor of 20
        // keeps wrapping workable.
        int characters = Math.Max(20, (width - NoteIndent) / (PixelFont.Advance * TextScale));
        var lines = new List<(PlanNotes.Note, string, bool)>();
        foreach (PlanNotes.Note note in notes)
        {
            List<string> wrapped = PlanNotes.Wrap(note.Text, characters);
            for (int index = 0; index < wrapped.Count; index++) lines.Add((note, wrapped[index], index == 0));
        }
        return lines;
    }

    /// <summary>
    /// Keeps the corners in their order round the outline, which the polygon fill and Outline rely
    /// on. ToPixel turns north upwards: a larger world z gives a smaller pixel y.
    /// </summary>
    private Vector2[] Pixels(PlanScene.Footprint area) => area.Corners.Select(ToPixel).ToArray();

    /// <summary>Outside, floor, walls, doors; then which pixels are open floor and which stop sight.</summary>
    private void DrawGround()
    {
        // Each fill covers the one before, so a wall standing on a floor wins over it, and a door
        // wins over the wall it is set in.
        Image.FillRectangle(mapLeft, mapTop, Grid.Columns * PixelsPerCell, Grid.Rows * PixelsPerCell, PlanPalette.Nothing);
        foreach (PlanScene.Footprint floor in Scene.Floors) Image.FillPolygon(Pixels(floor), PlanPalette.Floor);
        foreach (PlanScene.Footprint wall in Scene.Walls) Image.FillPolygon(Pixels(wall), PlanPalette.Wall);
        foreach (PlanScene.Door door in Scene.Doors) Image.FillPolygon(Pixels(door.Shape), door.Locked ? PlanPalette.LockedDoor : PlanPalette.Door);

        // The masks are read back from the painted pixels rather than worked out from the shapes,
        // so overlaps are already settled by the painting order above.
        floorMask = new bool[Image.Width * Image.Height];
        blocked = new bool[Image.Width * Image.Height];
        for (int y = 0; y < Image.Height; y++)
        {
            for (int x = 0; x < Image.Width; x++)
            {
                PlanColor color = Image[x, y];
                // Floor shapes that reach beyond the grid's rectangle do not count as open floor
                // there.
                bool inMap = x >= mapLeft && y >= mapTop && x < mapLeft + Grid.Columns * PixelsPerCell && y < mapTop + Grid.Rows * PixelsPerCell;
                floorMask[y * Image.Width + x] = inMap && color == PlanPalette.Floor;
                blocked[y * Image.Width + x] = !inMap || color != PlanPalette.Floor;
            }
        }
    }

    private void DrawGridLines()
    {
        // While the mask is set, drawing reaches only open floor, so the lines do not run across
        // walls or doors.
        Image.Mask = floorMask;
        int right = mapLeft + Grid.Columns * PixelsPerCell, bottom = mapTop + Grid.Rows * PixelsPerCell;
        for (int column = 0; column <= Grid.Columns; column++)
        {
            // Counts by the grid's own numbers, not from the map's edge: with a first column of 3,
            // the line at index 2 is number 5 and gets the stronger colour. Negative multiples of
            // five also leave a remainder of 0.
            bool fifth = (Grid.FirstColumn + column) % 5 == 0;
            Image.FillRectangle(mapLeft + column * PixelsPerCell, mapTop, 1, bottom - mapTop, fifth ? PlanPalette.GridLineFifth : PlanPalette.GridLine);
        }
        for (int row = 0; row <= Grid.Rows; row++)
        {
            bool fifth = (Grid.FirstRow + row) % 5 == 0;
            Image.FillRectangle(mapLeft, mapTop + row * PixelsPerCell, right - mapLeft, 1, fifth ? PlanPalette.GridLineFifth : PlanPalette.GridLine);
        }
        Image.Mask = null;
    }

    /// <summary>The lamps' light and the circles some zombie kinds act within, on the floor only.</summary>
    private void DrawReaches()
    {
        Image.Mask = floorMask;
        foreach (PlanScene.LampItem lamp in Scene.Lamps)
        {
            // Lamps that an event puts out get their own ring colour; the tint inside is the same
            // for both sorts.
            PlanColor color = lamp.GoesOut ? PlanPalette.EventLampReach : PlanPalette.LampReach;
            Vector2 centre = ToPixel(lamp.Position);
            float radius = lamp.Range * pixelsPerUnit;
            Image.FillCircle(centre, radius, PlanPalette.Lamp, 0.10f);
            Image.DrawCircle(centre, radius, color, 2f, dash: 7f);
        }
        foreach (PlanScene.Zombie zombie in Scene.Zombies)
        {
            // PlanScene uses 0 for kinds that act within no circle.
            if (zombie.Reach <= 0f) continue;
            Image.DrawCircle(ToPixel(zombie.Position), zombie.Reach * pixelsPerUnit, PlanPalette.Zombie(zombie.Kind), 2f, dash: 4f);
        }
        Image.Mask = null;
    }

    /// <summary>Exits and trigger volumes: tinted on the floor, outlined in full.</summary>
    private void DrawAreas()
    {
        foreach (PlanScene.Exit exit in Scene.Exits)
        {
            Vector2[] corners = Pixels(exit.Shape);
            // The mask is on for the tint only. The outline is drawn without it, so the edge of an
            // area stays visible where it crosses a wall.
            Image.Mask = floorMask;
            Image.FillPolygon(corners, PlanPalette.Exit, 0.3f);
            Image.Mask = null;
            Outline(corners, PlanPalette.Exit, 3f, dash: 0f);
        }
        foreach (PlanScene.Trigger trigger in Scene.Triggers)
        {
            // A radius above 0 marks a sphere, whose footprint holds just one point, its centre.
            // The polygon code below needs real corners, hence the continue.
            if (trigger.Radius > 0f)
            {
                Vector2 centre = ToPixel(trigger.Shape.Corners[0]);
                Image.Mask = floorMask;
                Image.FillCircle(centre, trigger.Radius * pixelsPerUnit, PlanPalette.Trigger, 0.12f);
                Image.Mask = null;
                Image.DrawCircle(centre, trigger.Radius * pixelsPerUnit, PlanPalette.Trigger, 2f, dash: 6f);
                continue;
            }
            // Volumes that are neither box nor sphere come as a single point with radius 0. They
            // have no area to draw, but still get a tag in DrawSymbols.
            if (trigger.Shape.Corners.Length < 3) continue;
            Vector2[] corners = Pixels(trigger.Shape);
            Image.Mask = floorMask;
            Image.FillPolygon(corners, PlanPalette.Trigger, 0.12f);
            Image.Mask = null;
            Outline(corners, PlanPalette.Trigger, 2f, dash: 6f);
        }
    }

    /// <summary>Each cone is cast ray by ray over the picture and stops at walls and shut doors, as the zombie's own ray does.</summary>
    private void DrawZombieSight()
    {
        Image.Mask = floorMask;
        foreach (PlanScene.Zombie zombie in Scene.Zombies)
        {
            if (zombie.ViewAngle <= 0f || zombie.ViewDistance <= 0f) continue;
            PlanColor color = PlanPalette.Zombie(zombie.Kind);
            Vector2 apex = ToPixel(zombie.Position);
            // The y part is negated because pixel rows count downwards. Facing north, (0, 1),
            // gives -90 degrees, which points up in the picture.
            float facing = MathF.Atan2(-zombie.Facing.Y, zombie.Facing.X);
            float half = zombie.ViewAngle * 0.5f * MathF.PI / 180f;
            float reach = zombie.ViewDistance * pixelsPerUnit;
            // About one ray per degree, and never fewer than 8, so that narrow cones still get a
            // usable arc.
            int rays = Math.Max(8, (int)zombie.ViewAngle);
            // Both edges of the cone are cast, so there is one more ray end than rays, plus the
            // apex: 110 degrees make 111 ends and 112 points.
            var outline = new Vector2[rays + 2];
            outline[0] = apex;
            for (int ray = 0; ray <= rays; ray++)
            {
                float angle = facing - half + 2f * half * ray / rays;
                outline[ray + 1] = Cast(apex, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), reach);
            }
            Image.FillPolygon(outline, color, 0.2f);
            // The two straight edges are drawn stronger than the far rim, which the loop below
            // joins from end to end without touching the apex at index 0.
            Image.DrawLine(apex, outline[1], color, 1.5f, 0.8f);
            Image.DrawLine(apex, outline[^1], color, 1.5f, 0.8f);
            for (int index = 1; index + 1 < outline.Length; index++) Image.DrawLine(outline[index], outline[index + 1], color, 1.5f, 0.5f);
        }
        Image.Mask = null;
    }

    /// <summary>
    /// Walks one pixel at a time and returns the first point that is blocked or off the image, or
    /// the full length if nothing is met. The direction must have length 1, otherwise steps and
    /// length would not be in pixels.
    /// </summary>
    private Vector2 Cast(Vector2 from, Vector2 direction, float length)
    {
        // Starts a little out, so a zombie standing against a wall still looks into the room.
        for (float distance = 4f; distance < length; distance += 1f)
        {
            Vector2 point = from + direction * distance;
            int x = (int)point.X, y = (int)point.Y;
            if (x < 0 || y < 0 || x >= Image.Width || y >= Image.Height || blocked[y * Image.Width + x]) return point;
        }
        return from + direction * length;
    }

    /// <summary>The way to the first stop dashed, then the round of stops solid, with arrows along it.</summary>
    private void DrawRoutes()
    {
        foreach (PlanScene.Zombie zombie in Scene.Zombies)
        {
            if (zombie.Route.Length == 0) continue;
            PlanColor color = PlanPalette.Zombie(zombie.Kind);
            Vector2[] stops = zombie.Route.Select(ToPixel).ToArray();
            Image.DrawDashedLine(ToPixel(zombie.Position), stops[0], color, 2f, 5f);
            // A single stop has no round to draw, so the dashed way to it is all.
            if (stops.Length < 2) continue;
            for (int index = 0; index < stops.Length; index++)
            {
                // The remainder leads the last stop back to the first: three stops give 1 to 2, 2
                // to 3 and 3 to 1.
                Vector2 from = stops[index], to = stops[(index + 1) % stops.Length];
                if (stops.Length == 2 && index == 1)
                {
                    // Back and forth along one line: the arrow back sits beside the arrow out.
                    Arrow(Vector2.Lerp(from, to, 0.3f), to - from, color);
                    continue;
                }
                Image.DrawLine(from, to, color, 3f);
                // With two stops, both arrows lie on one line, each 30 percent from its own start.
                // On a line of 100 pixels they sit at 30 and 70; at the middle they would cover
                // each other.
                Arrow(Vector2.Lerp(from, to, stops.Length == 2 ? 0.3f : 0.5f), to - from, color);
            }
        }
    }

    private void Arrow(Vector2 at, Vector2 along, PlanColor color)
    {
        // Stops on nearly the same pixel have no direction, and normalizing a zero vector gives
        // NaN corners.
        if (along.LengthSquared() < 1f) return;
        Vector2 forward = Vector2.Normalize(along), side = new(-forward.Y, forward.X);
        // The tip lies 7 pixels ahead of the point, the two back corners 5 behind it and 6 to
        // either side.
        ReadOnlySpan<Vector2> head = [at + forward * 7f, at - forward * 5f + side * 6f, at - forward * 5f - side * 6f];
        Image.FillPolygon(head, color);
    }

    /// <summary>Keys to their doors, triggers to the places their events use.</summary>
    private void DrawLinks()
    {
        foreach (PlanScene.KeyItem key in Scene.Keys)
        {
            // A key that opens no door has no door position and gets no line.
            if (key.DoorPosition is Vector2 door) Image.DrawDashedLine(ToPixel(key.Position), ToPixel(door), PlanPalette.Key, 3f, 6f);
        }
        foreach (PlanScene.Trigger trigger in Scene.Triggers)
        {
            Vector2 centre = ToPixel(trigger.Shape.Centre);
            // Spots marked DrawnElsewhere get their line too; only their extra mark is left out,
            // in DrawSpots.
            foreach (PlanScene.Spot spot in trigger.Spots) Image.DrawDashedLine(centre, ToPixel(spot.Position), PlanPalette.Spot, 1.5f, 3f);
        }
    }

    private void DrawSymbols()
    {
        foreach (PlanScene.LampItem lamp in Scene.Lamps) PlanSymbols.Lamp(Image, ToPixel(lamp.Position), lamp.GoesOut);
        foreach (PlanScene.Alarm alarm in Scene.Alarms) PlanSymbols.Alarm(Image, ToPixel(alarm.Position));
        foreach (PlanScene.Door door in Scene.Doors)
            PlanSymbols.DoorMark(Image, ToPixel(door.Shape.Centre), door.Locked ? PlanPalette.LockedDoor : PlanPalette.Door, door.Locked ? "L" : "D");
        DrawSpots();
        // The list index makes the tag here and in DrawSpots, so a trigger and its spots carry
        // matching tags as long as the list keeps its order.
        for (int index = 0; index < Scene.Triggers.Count; index++)
        {
            PlanScene.Trigger trigger = Scene.Triggers[index];
            // For a circle, one point up and left of the centre stands in for the corners. At a
            // radius of 100 pixels it is 70 off each way, about 99 from the centre, so just inside
            // the ring. With a single point, TagInCorner has just one place to try.
            Vector2[] corners = trigger.Radius > 0f
                ? [ToPixel(trigger.Shape.Corners[0]) - new Vector2(trigger.Radius * pixelsPerUnit * 0.7f)]
                : Pixels(trigger.Shape);
            TagInCorner(corners, PlanNotes.TriggerTag(index), PlanPalette.Trigger);
        }
        // In the exit's corner, so whatever marks its middle stays in sight.
        foreach (PlanScene.Exit exit in Scene.Exits) TagInCorner(Pixels(exit.Shape), "EXIT", PlanPalette.Exit);
        foreach (PlanScene.KeyItem key in Scene.Keys) PlanSymbols.Key(Image, ToPixel(key.Position));
        // Waypoints and zombies take separate passes, so one zombie's waypoint cannot hide another
        // zombie's disc.
        foreach (PlanScene.Zombie zombie in Scene.Zombies)
        {
            PlanColor color = PlanPalette.Zombie(zombie.Kind);
            for (int index = 0; index < zombie.Route.Length; index++) PlanSymbols.Waypoint(Image, ToPixel(zombie.Route[index]), index + 1, color);
        }
        foreach (PlanScene.Zombie zombie in Scene.Zombies)
            PlanSymbols.Zombie(Image, ToPixel(zombie.Position), new Vector2(zombie.Facing.X, -zombie.Facing.Y), zombie.Kind);
        if (Scene.Player is PlanScene.Start start)
            PlanSymbols.Player(Image, ToPixel(start.Position), new Vector2(start.Facing.X, -start.Facing.Y));
    }

    /// <summary>A tag at the area's north-west corner, moved in along the area until it lies on open floor.</summary>
    private void TagInCorner(Vector2[] corners, string text, PlanColor color)
    {
        const int TagHeight = 18;
        int tagWidth = PixelFont.Measure(text, 2) + 6;
        // The smallest x and y are the north-west corner, as north is up. Three pixels inwards
        // keep the tag off the outline.
        int left = (int)corners.Min(corner => corner.X) + 3, top = (int)corners.Min(corner => corner.Y) + 3;
        int right = (int)corners.Max(corner => corner.X) - tagWidth, bottom = (int)corners.Max(corner => corner.Y) - TagHeight;
        // Tries places from the top row down, left to right in steps of 2. Math.Max guarantees one
        // try even where the area is smaller than the tag.
        for (int y = top; y <= Math.Max(top, bottom); y += 2)
        {
            for (int x = left; x <= Math.Max(left, right); x += 2)
            {
                // Just the tag's four corners are tested, so something thin between them goes
                // unnoticed.
                if (!OnFloor(x, y) || !OnFloor(x + tagWidth - 1, y) || !OnFloor(x, y + TagHeight - 1) || !OnFloor(x + tagWidth - 1, y + TagHeight - 1)) continue;
                PlanSymbols.Tag(Image, x, y, text, color);
                return;
            }
        }
        // No place was free, so the tag goes to the corner even if it covers a wall; a tag is
        // never dropped.
        PlanSymbols.Tag(Image, left, top, text, color);
    }

    /// <summary>
    /// The bounds come first because the mask is one flat array: x = -1 would otherwise read the
    /// end of the row above.
    /// </summary>
    private bool OnFloor(int x, int y) => x >= 0 && y >= 0 && x < Image.Width && y < Image.Height && floorMask[y * Image.Width + x];

    /// <summary>The places the triggers' events use; places that coincide share one mark with all their tags.</summary>
    private void DrawSpots()
    {
        var marks = new List<(Vector2 pixel, List<string> tags)>();
        for (int index = 0; index < Scene.Triggers.Count; index++)
        {
            PlanScene.Spot[] spots = Scene.Triggers[index].Spots;
            for (int spot = 0; spot < spots.Length; spot++)
            {
                if (spots[spot].DrawnElsewhere) continue;
                Vector2 pixel = ToPixel(spots[spot].Position);
                // Compares with the first spot of a mark, which does not move as others join.
                // Spots at 100, 106 and 112 along a line give two marks: 106 joins 100, but 112 is
                // 12 away.
                int known = marks.FindIndex(mark => Vector2.Distance(mark.pixel, pixel) < 8f);
                if (known >= 0) marks[known].tags.Add(PlanNotes.SpotTag(index, spot));
                else marks.Add((pixel, [PlanNotes.SpotTag(index, spot)]));
            }
        }
        foreach (var (pixel, tags) in marks) PlanSymbols.Spot(Image, pixel, string.Join(",", tags));
    }

    /// <summary>Column numbers above and below the map, row numbers left and right of it.</summary>
    private void DrawEdgeNumbers(int columnBand, int scale)
    {
        int right = mapLeft + Grid.Columns * PixelsPerCell, bottom = mapTop + Grid.Rows * PixelsPerCell;
        for (int column = 0; column < Grid.Columns; column++)
        {
            string number = (Grid.FirstColumn + column).ToString(CultureInfo.InvariantCulture);
            float x = mapLeft + column * PixelsPerCell + PixelsPerCell * 0.5f;
            PixelFont.DrawCentred(Image, x + scale * 0.5f, mapTop - columnBand * 0.5f, number, PlanPalette.Ink, scale);
            PixelFont.DrawCentred(Image, x + scale * 0.5f, bottom + columnBand * 0.5f, number, PlanPalette.Ink, scale);
        }
        for (int row = 0; row < Grid.Rows; row++)
        {
            string number = (Grid.FirstRow + row).ToString(CultureInfo.InvariantCulture);
            // Row numbers stay at double size whatever their length: each has a full cell of
            // height, and rowBand has made room for their width.
            int y = mapTop + row * PixelsPerCell + PixelsPerCell / 2 - PixelFont.GlyphHeight * TextScale / 2;
            PixelFont.Draw(Image, mapLeft - 6 - PixelFont.Measure(number, TextScale), y, number, PlanPalette.Ink, TextScale);
            PixelFont.Draw(Image, right + 6, y, number, PlanPalette.Ink, TextScale);
        }
    }

    /// <summary>
    /// Closes the shape by joining the last corner to the first. A dash of 0 means a solid line.
    /// </summary>
    private void Outline(Vector2[] corners, PlanColor color, float thickness, float dash)
    {
        for (int index = 0; index < corners.Length; index++)
        {
            Vector2 from = corners[index], to = corners[(index + 1) % corners.Length];
            if (dash > 0f) Image.DrawDashedLine(from, to, color, thickness, dash);
            else Image.DrawLine(from, to, color, thickness);
        }
    }
}
