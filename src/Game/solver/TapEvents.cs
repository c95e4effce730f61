using Nightward.Engine.Hosting;

namespace Nightward.Solver;

/// <summary>The solver's taps as the input script's events: a walk is one tap, a run two close together.</summary>
public static class TapEvents
{
    public static List<InputEvent> ToInputEvents(IReadOnlyList<PlannedTap> taps)
    {
        var events = new List<InputEvent>(taps.Count * 2);
        foreach (PlannedTap tap in taps)
        {
            events.Add(new InputEvent(tap.Time, InputEventKind.Tap) { Point = tap.Point });
            if (tap.Run) events.Add(new InputEvent(RoundTime(tap.Time + PlannedTap.RunTapGap), InputEventKind.Tap) { Point = tap.Point });
        }
        return events;
    }

    /// <summary>Times and places in hundredths, as the script file keeps them, so a written script plays as the trial did.</summary>
    public static float RoundTime(float seconds) => (float)Math.Round(seconds, 2, MidpointRounding.AwayFromZero);

    public static Vector2 RoundPoint(Vector2 point) =>
        new((float)Math.Round(point.X, 2, MidpointRounding.AwayFromZero), (float)Math.Round(point.Y, 2, MidpointRounding.AwayFromZero));
}
