namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Notes played by one instrument; times already in seconds.</summary>
public sealed class NoteSequence
{
    public Instrument Instrument { get; init; } = new();
    public IReadOnlyList<Note> Notes { get; init; } = [];
}
