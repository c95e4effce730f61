using System.Runtime.CompilerServices;
namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Adds a darkening feedback echo to a finished mix, in place.</summary>
internal static class EchoEffect
{
    /// <param name="cyclic">For a loop: the echo is run round the loop until its tail has
    /// settled, so the echoes of the end land on the start.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] buffer, EchoSettings echo, int sampleRate, bool cyclic)
    {
        int delay = Math.Max(1, (int)MathF.Round(echo.Delay * sampleRate));
        var line = new float[delay];
        int position = 0;
        float darkened = 0f;
        float brightness = 1f - Math.Clamp(echo.Damping, 0f, 0.99f);
        int passes = cyclic ? 1 + (int)MathF.Ceiling(echo.TailSeconds * sampleRate / buffer.Length) : 1;

        for (int pass = 0; pass < passes; pass++)
        {
            bool writing = pass == passes - 1;
            for (int index = 0; index < buffer.Length; index++)
            {
                float dry = buffer[index];
                float delayed = line[position];
                darkened += brightness * (delayed - darkened);
                line[position] = dry + echo.Feedback * darkened;
                position = position + 1 == delay ? 0 : position + 1;
                if (writing) buffer[index] = dry + echo.Mix * delayed;
            }
        }
    }
}
