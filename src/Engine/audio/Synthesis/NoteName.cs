/*
 * Turns a letter, an optional sharp or flat and an octave into a frequency in equal temperament,
 * refusing anything else by returning false.
 */
namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Reads note names such as "A4" (440 Hz), "F#3" or "Bb2".</summary>
internal static class NoteName
{
    public static bool TryFrequency(string name, float transposeSemitones, out float frequency)
    {
        frequency = 0f;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return false;
        int position = 1;
        // Only a lowercase b after the letter is a flat.
        if (name[position] == '#') { semitone++; position++; }
        else if (name[position] == 'b') { semitone--; position++; }
        if (!int.TryParse(name.AsSpan(position), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return false;
        // "A4" gives 12 * 5 + 9 = 69, the 440 Hz reference; "Bb2" gives 36 + 10 = 46.
        int midiNote = 12 * (octave + 1) + semitone;
        frequency = 440f * MathF.Pow(2f, (midiNote - 69 + transposeSemitones) / 12f);
        return true;
    }
}
