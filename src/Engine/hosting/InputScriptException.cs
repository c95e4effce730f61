namespace Nightward.Engine.Hosting;

/// <summary>An input script that cannot be read or played: a fault of the input, not of the game's content.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }

    public InputScriptException(string message, Exception inner) : base(message, inner) { }
}
