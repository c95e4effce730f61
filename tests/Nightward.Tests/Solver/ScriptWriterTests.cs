/*
 * Sends input events through text and back: ScriptWriter.Write turns a list into a script,
 * InputScript.Parse reads it, and the result must equal what went in. One test starts from
 * hand-made events. The other starts from planned taps, which TapEvents first expands into input
 * events.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Solver;

namespace Nightward.Tests.Solver;

public sealed class ScriptWriterTests
{
    [Fact]
    public void Every_kind_of_event_written_reads_back_the_same_through_the_input_loader()
    {
        // The values are picked to strain the text form: quotes inside a name, a third and 1e-7,
        // which come back equal only if written with enough digits, and a last event whose time is
        // earlier than the others.
        InputEvent[] events =
        [
            new(2.56f, InputEventKind.Tap) { Point = new Vector2(-4.63f, 1.1f) },
            new(3f, InputEventKind.Click) { Point = new Vector2(640f, 360f) },
            new(3.25f, InputEventKind.Drag) { Point = new Vector2(1f, 2f), EndPoint = new Vector2(-3.5f, 0.125f), Until = 4.5f },
            new(4f, InputEventKind.Key) { Key = KeyCode.Escape },
            new(4.5f, InputEventKind.KeyDown) { Key = KeyCode.W },
            new(5f, InputEventKind.KeyUp) { Key = KeyCode.W },
            new(5.5f, InputEventKind.Joystick) { Name = "Move \"Left\" Stick", Axes = new Vector2(1f, -0.25f), Until = 6f },
            new(6f, InputEventKind.Press) { Name = "StartButton" },
            new(7f, InputEventKind.Focus) { Focused = false },
            new(1f / 3f, InputEventKind.Tap) { Point = new Vector2(0.1f, 1e-7f) },
        ];
        // The second note holds a line break. Written raw it would end the comment and leave its
        // second half standing as script text.
        string text = ScriptWriter.Write(events, ["a note", "over two lines\nkept on one"]);

        IReadOnlyList<InputEvent> read = InputScript.Parse(text);

        // The loader orders by time; the writer keeps the order it was given.
        Assert.Equal(events.OrderBy(input => input.Time), read);
        Assert.Contains("// over two lines kept on one", text);
    }

    [Fact]
    public void A_run_is_two_taps_on_one_point_inside_the_double_tap_time_and_the_written_times_are_the_trialled_ones()
    {
        var point = TapEvents.RoundPoint(new Vector2(1.23456f, -7.891f));
        PlannedTap[] taps = [new(TapEvents.RoundTime(2.5649f), point, Run: true), new(TapEvents.RoundTime(5.123f), new Vector2(3f, 4f), Run: false)];

        // The tap marked Run becomes two events 0.1 s apart, 2.56 and 2.66, so two planned taps
        // give three events.
        List<InputEvent> events = TapEvents.ToInputEvents(taps);
        IReadOnlyList<InputEvent> read = InputScript.Parse(ScriptWriter.Write(events));

        Assert.Equal(new[] { 2.56f, 2.66f, 5.12f }, read.Select(input => input.Time));
        Assert.Equal(new Vector2(1.23f, -7.89f), read[0].Point);
        Assert.Equal(read[0].Point, read[1].Point);
        Assert.Equal(events, read);
        // The player counts two taps within 0.3 s as a run.
        Assert.InRange(read[1].Time - read[0].Time, 0.05f, 0.2f);
    }
}
