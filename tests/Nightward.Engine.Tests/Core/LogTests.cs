/*
 * Checks that an interpolated log line costs nothing without a listener and reads correctly with
 * one. The first test counts formatting and evaluation while nothing is subscribed to Written; the
 * second subscribes, collects level and text, and compares them with the expected strings.
 */
namespace Nightward.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Counted
    {
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }

    [Fact]
    public void A_line_nobody_hears_is_never_formatted()
    {
        var counted = new Counted();
        int evaluated = 0;
        int Evaluate() => ++evaluated;

        game.Runtime.MakeCurrent();
        // An ordinary interpolated string would run Evaluate and ToString before the log method
        // was entered. Zero for both means the string's parts are skipped before their expressions
        // are evaluated.
        Log.Info($"{counted} bumped into {Evaluate()}");
        game.Runtime.Log.Write(LogLevel.Warning, $"{counted} {Evaluate()}");

        Assert.Equal(0, counted.Formatted);
        Assert.Equal(0, evaluated);
    }

    [Fact]
    public void A_heard_line_reads_as_the_interpolated_string_would_at_every_length()
    {
        var heard = new List<(LogLevel level, string text)>();
        game.Runtime.Log.Written += (level, text) => heard.Add((level, text.ToString()));
        game.Runtime.MakeCurrent();
        string longName = new('z', 500);
        float x = 1.23456f;

        Log.Info($"Crate 3 dropped at ({x:0.00}, {-7.5f:0.00}) after {12} ticks");
        // The null adds no text, so "counted " is followed directly by the bar.
        Log.Warning($"{longName} grabs '{"Player"}' {new Counted()} {(object?)null}|{3.25}");
        Log.Error("plain");
        // Three names of 500 characters make a line of 1500, to show that long text is not cut.
        game.Runtime.Log.Write(LogLevel.Info, $"{longName}{longName}{longName}");

        Assert.Equal(
        [
            (LogLevel.Info, "Crate 3 dropped at (1.23, -7.50) after 12 ticks"),
            (LogLevel.Warning, $"{longName} grabs 'Player' counted |3.25"),
            (LogLevel.Error, "plain"),
            (LogLevel.Info, longName + longName + longName),
        ], heard);
    }
}
