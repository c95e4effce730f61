namespace Nightward.Engine.Audio;

/// <summary>A sound: mono or stereo float samples made by our synthesiser or read from our files.</summary>
public sealed class AudioClip
{
    private float[]? samplesMade;
    private readonly Lazy<float[]>? pending;
    /// <summary>Sample frames a pending clip will have, when known before its samples: its length then waits for nothing.</summary>
    private readonly int knownFrames = -1;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels) => samplesMade = samples;

    /// <summary>A clip whose samples are still being made (on a worker thread): the first look at
    /// them, its length included, waits for this one sound, or makes it if nobody has begun.</summary>
    public AudioClip(string name, Lazy<float[]> samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels) => pending = samples;

    private AudioClip(string name, Lazy<float[]> samples, int frames, int sampleRate, int channels)
        : this(name, samples, sampleRate, channels)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), $"Clip '{name}' needs a positive length.");
        knownFrames = frames;
    }

    /// <summary>A clip whose samples are still being made, of a length known already: a source
    /// playing it in a headless run, which needs only its length, does not wait for the samples.</summary>
    public static AudioClip OfKnownLength(string name, Lazy<float[]> samples, int frames, int sampleRate, int channels = 1) =>
        new(name, samples, frames, sampleRate, channels);

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must be mono or stereo.");
        this.name = name;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples => samplesMade ??= Arrived(pending!.Value);

    private float[] Arrived(float[] samples)
    {
        if (knownFrames >= 0 && samples.Length != knownFrames * channels)
            throw new InvalidOperationException($"Clip '{name}' was to have {knownFrames} sample frames but came with {samples.Length / channels}.");
        return samples;
    }

    /// <summary>The samples are there: looking at them waits for nothing.</summary>
    public bool IsReady => samplesMade != null || pending!.IsValueCreated;
    public int frequency { get; }
    public int channels { get; }
    public int samples => knownFrames >= 0 ? knownFrames : Samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Backend data (a loaded sound) kept with the clip.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
