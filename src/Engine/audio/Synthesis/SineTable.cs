using System.Runtime.CompilerServices;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>A sine looked up in a table: rendering a minute of music at start-up must be cheap.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] table = Build();

    private static float[] Build()
    {
        var values = new float[Size + 1];
        for (int index = 0; index <= Size; index++) values[index] = MathF.Sin(2f * MathF.PI * index / Size);
        return values;
    }

    /// <summary>sin(2π·phase) for a phase from 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double position = phase * Size;
        int index = (int)position;
        float fraction = (float)(position - index);
        index &= Size - 1;
        return table[index] + (table[index + 1] - table[index]) * fraction;
    }
}
