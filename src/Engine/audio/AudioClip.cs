namespace Nightward.Engine.Audio;

/// <summary>A sound: mono or stereo float samples made by our synthesiser or read from our files.</summary>
public sealed class AudioClip
{
    private float[]? samplesMade;
    private readonly Lazy<float[]>? pending;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels) => samplesMade = samples;

    /// <summary>A clip whose samples are still being made (on a worker thread): the first look at
    /// them, its length included, waits for this one sound, or makes it if nobody has begun.</summary>
    public AudioClip(string name, Lazy<float[]> samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels) => pending = samples;

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must be mono or stereo.");
        this.name = name;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples => samplesMade ??= pending!.Value;

    /// <summary>The samples are there: looking at them waits for nothing.</summary>
    public bool IsReady => samplesMade != null || pending!.IsValueCreated;
    public int frequency { get; }
    public int channels { get; }
    public int samples => Samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Backend data (a loaded sound) kept with the clip.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
