namespace Nightward.Engine.Audio;

/// <summary>A sound: mono or stereo float samples made by our synthesiser or read from our files.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must be mono or stereo.");
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samples => Samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Backend data (a loaded sound) kept with the clip.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
