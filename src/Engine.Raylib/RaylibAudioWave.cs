using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>Our clips' float samples as raylib sounds: 16-bit frames in a wave made in memory.</summary>
public static class RaylibAudioWave
{
    /// <summary>Float samples (-1..1, louder ones clipped) as 16-bit ones.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length) throw new ArgumentException($"Room for {pcm.Length} samples, {samples.Length} given.", nameof(pcm));
        for (int index = 0; index < samples.Length; index++)
        {
            float sample = samples[index];
            if (float.IsNaN(sample)) sample = 0f;
            pcm[index] = (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
        }
    }

    /// <summary>
    /// A sound for the clip. The wave's memory comes from raylib's allocator because unloading the
    /// wave frees it there. Only call this with an audio device: without one the sound is invalid.
    /// </summary>
    public static unsafe Sound LoadSound(Audio.AudioClip clip)
    {
        int count = clip.samples * clip.channels;
        if (count == 0) return default;
        short* data = (short*)RaylibApi.MemAlloc((uint)(count * sizeof(short)));
        ToPcm16(clip.Samples.AsSpan(0, count), new Span<short>(data, count));
        var wave = new Wave
        {
            SampleCount = (uint)clip.samples,
            SampleRate = (uint)clip.frequency,
            SampleSize = 16,
            Channels = (uint)clip.channels,
            Data = data,
        };
        Sound sound = RaylibApi.LoadSoundFromWave(wave);
        RaylibApi.UnloadWave(wave);
        return sound;
    }
}
