/*
 * Builds the plan's written list from a PlanScene, using PlanGrid to turn positions and shapes
 * into column and row text. For walks the scene one kind of object at a time and returns the notes
 * in that order, with each trigger followed directly by the places its events use. Compass, Number
 * and DescribeZombie supply the wording. Wrap stands apart: it breaks any text into lines and
 * knows nothing of notes. Numbers are written with the invariant culture, so the text is the same
 * on every machine.
 */
using System.Globalization;

namespace Nightward.Plan;

/// <summary>
/// The plan's list of everything on it, one note per object with its tag as drawn on the map and
/// its cells, so a designer can go from the picture to the scene file and back.
/// </summary>
public static class PlanNotes
{
    /// <summary>
    /// Tag is not a unique key: all unlocked doors share "D" and all keys "K", so only the text
    /// tells such notes apart.
    /// </summary>
    public sealed record Note(string Tag, PlanColor Color, string Text);

    /// <summary>Triggers are tagged T1, T2, ... in scene order; the places their events use 1A, 1B, ...</summary>
    public static string TriggerTag(int index) => "T" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The second place of the first trigger, (0, 1), gives "1B". The cast to char matters, since
    /// without it the sum would be appended as a number such as 66. Index 25 gives Z, and higher
    /// ones stay at Z.
    /// </summary>
    public static string SpotTag(int triggerIndex, int spotIndex) =>
        (triggerIndex + 1).ToString(CultureInfo.InvariantCulture) + (char)('A' + Math.Min(spotIndex, 25));

    /// <summary>
    /// Trigger and spot tags come from positions in scene.Triggers and Spots, so whatever draws
    /// those tags must count the same lists in the same order. A scene with nothing to list gives
    /// an empty list.
    /// </summary>
    public static List<Note> For(PlanScene scene, PlanGrid grid)
    {
        var notes = new List<Note>();
        if (scene.Player is PlanScene.Start start)
            notes.Add(new Note("P", PlanPalette.Player, $"player start, {grid.Describe(start.Position)}, facing {Compass(start.Facing)}"));
        foreach (PlanScene.Exit exit in scene.Exits)
            notes.Add(new Note("EXIT", PlanPalette.Exit, $"{exit.Name}, {grid.DescribeArea(exit.Shape)}"));
        foreach (PlanScene.Zombie zombie in scene.Zombies)
            notes.Add(new Note(PlanPalette.Letter(zombie.Kind), PlanPalette.Zombie(zombie.Kind), DescribeZombie(zombie, grid)));
        foreach (PlanScene.Door door in scene.Doors)
            notes.Add(new Note(door.Locked ? "L" : "D", door.Locked ? PlanPalette.LockedDoor : PlanPalette.Door,
                $"{door.Name}{(door.Locked ? ", locked" : "")}, {grid.DescribeArea(door.Shape)}"));
        foreach (PlanScene.KeyItem key in scene.Keys)
            notes.Add(new Note("K", PlanPalette.Key, $"{key.Name}, {grid.Describe(key.Position)}, opens {key.DoorName ?? "no door"}"));
        foreach (PlanScene.LampItem lamp in scene.Lamps)
            notes.Add(new Note("LAMP", lamp.GoesOut ? PlanPalette.EventLampReach : PlanPalette.LampReach,
                $"{lamp.Name}, {grid.Describe(lamp.Position)}, reach {Number(lamp.Range)} m{(lamp.GoesOut ? ", goes out after its trigger" : "")}"));
        foreach (PlanScene.Alarm alarm in scene.Alarms)
            notes.Add(new Note("ALARM", PlanPalette.Alarm, $"{alarm.Name}, {grid.Describe(alarm.Position)}"));
        for (int index = 0; index < scene.Triggers.Count; index++)
        {
            PlanScene.Trigger trigger = scene.Triggers[index];
            string events = trigger.Events.Length > 0 ? string.Join(", ", trigger.Events) : "no event";
            string makes = trigger.Makes.Length > 0 ? $", makes {string.Join(", ", trigger.Makes)}" : "";
            notes.Add(new Note(TriggerTag(index), PlanPalette.Trigger, $"{trigger.Name} ({events}{makes}), {grid.DescribeArea(trigger.Shape)}"));
            // Spots are noted inside the trigger loop because their tags carry the trigger's
            // number.
            for (int spot = 0; spot < trigger.Spots.Length; spot++)
            {
                PlanScene.Spot place = trigger.Spots[spot];
                notes.Add(new Note(SpotTag(index, spot), PlanPalette.Spot, $"{place.Field}: {place.Name}, {grid.Describe(place.Position)}"));
            }
        }
        return notes;
    }

    private static string DescribeZombie(PlanScene.Zombie zombie, PlanGrid grid)
    {
        string kind = PlanPalette.Describe(zombie.Kind);
        // A zombie whose scene name merely repeats its kind, in whatever case, is named once;
        // otherwise the name comes first and the kind after it.
        string named = string.Equals(zombie.Name, kind, StringComparison.OrdinalIgnoreCase) ? kind : $"{zombie.Name} - {kind}";
        string text = $"{named}, {grid.Describe(zombie.Position)}, faces {Compass(zombie.Facing)}";
        // A route is listed for any kind that has one, with stops counted from 1. Without a route
        // the text says "stands", except for the three kinds excluded below, which get neither
        // phrase.
        if (zombie.Route.Length > 0)
        {
            string stops = string.Join(", ", zombie.Route.Select((point, index) => $"{index + 1} {grid.Describe(point)}"));
            text += $"; route {stops}, waits {Number(zombie.WaitTime)} s";
        }
        else if (zombie.Kind is not (PlanZombieKind.Follower or PlanZombieKind.Grabbing or PlanZombieKind.Pursuer))
        {
            text += "; stands";
        }
        // A view angle or reach of 0 or less means there is nothing to tell, and its phrase is
        // left out.
        if (zombie.ViewAngle > 0f) text += $"; sees {Number(zombie.ViewAngle)}° up to {Number(zombie.ViewDistance)} m";
        if (zombie.Reach > 0f)
        {
            text += zombie.Kind switch
            {
                PlanZombieKind.Follower => $"; follows within {Number(zombie.Reach)} m",
                PlanZombieKind.Grabbing => $"; grabs within {Number(zombie.Reach)} m",
                _ => $"; catches within {Number(zombie.Reach)} m",
            };
        }
        return text;
    }

    /// <summary>The nearest of the eight compass points; north is up the map.</summary>
    public static string Compass(Vector2 direction)
    {
        // Counter-clockwise from east in steps of 45 degrees, the way Atan2 measures angles when
        // positive Y is north. The sector below indexes this list, so the order must not change.
        string[] names = ["east", "north-east", "north", "north-west", "west", "south-west", "south", "south-east"];
        float angle = MathF.Atan2(direction.Y, direction.X);
        int sector = (int)MathF.Round(angle / (MathF.PI / 4f));
        // Sectors run from -4 to 4, and % keeps the sign in C#, so 8 is added before the second %.
        // For (0, -1) the angle is -90 degrees, the sector -2 and the index 6, "south". A zero
        // vector has angle 0 and reads "east".
        return names[((sector % 8) + 8) % 8];
    }

    /// <summary>
    /// At most two decimals and no trailing zeros: 3 gives "3" and 2.5 gives "2.5".
    /// </summary>
    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/> characters.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            // The 1 is the space that would join the word. At width 8, "door one two" gives "door
            // one", exactly 8, and then "two". A word longer than the width is not split but gets
            // a line to itself.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }
        // The loop adds a line only when the next word overflows it, so the last one is added
        // here. Empty text leaves line empty and returns no lines.
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
