/*
 * Turns a layer's settings and one voice into samples, a chunk per RenderNext call. Each call
 * fills the chunk with noise or a tone, then filters, distorts and scales it in place. Phase,
 * noise, filter memory, loudness and position all carry over between calls, so chunks must be
 * asked for in order and one renderer serves a single playing of the layer. Time is derived from
 * the position, which moves on only after the last stage, so all stages of a chunk agree on when
 * it starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Plays one layer, unplaced, chunk after chunk: source, filters, drive, then envelope
/// and tremolo. Working a chunk at a time keeps a long bed in the cache; slow-moving values
/// (pitch, cutoff, envelope) change once per control block.</summary>
internal sealed class LayerRenderer
{
    /// <summary>Chunks handed to <see cref="RenderNext"/> hold this many samples, but the last.</summary>
    public const int ChunkSize = 1024;
    /// <summary>
    /// Divides ChunkSize evenly, as FilterBlockSize does, so only a shorter chunk leaves a partial
    /// block.
    /// </summary>
    private const int BlockSize = 16;
    // A cutoff sweep needs new coefficients (a sine, a cosine) far less often than pitch moves.
    private const int FilterBlockSize = 64;

    private readonly SoundLayer layer;
    private readonly LayerVoice voice;
    private readonly float sampleSeconds;
    private readonly float startFrequency, endFrequency, glideSeconds, width, vibratoDepth, tremoloDepth;
    private readonly Modulator? vibrato, tremolo;
    private readonly LayerFilter[] filters;
    private NoiseGenerator noise;
    /// <summary>
    /// Place in the current cycle, from 0 up to 1. It is carried across blocks, so a change of
    /// pitch bends the wave without a jump.
    /// </summary>
    private double phase;
    private int position;
    /// <summary>
    /// Loudness at the next sample to be written, where the next block's ramp starts.
    /// </summary>
    private float level;

    /// <summary>
    /// The sample count sets the layer's length in seconds, which is the default time for a glide
    /// or a filter sweep.
    /// </summary>
    public LayerRenderer(SoundLayer layer, in LayerVoice voice, int totalSamples)
    {
        this.layer = layer;
        this.voice = voice;
        sampleSeconds = 1f / voice.SampleRate;
        float seconds = totalSamples * sampleSeconds;
        startFrequency = Tune(layer.Frequency * voice.FrequencyScale, voice.LoopLength);
        endFrequency = Tune((layer.FrequencyEnd ?? layer.Frequency) * voice.FrequencyScale, voice.LoopLength);
        // WriteTone divides by this, hence the floor.
        glideSeconds = MathF.Max(1e-4f, layer.Glide ?? seconds);
        width = Math.Clamp(layer.PulseWidth, 0.02f, 0.98f);
        // Vibrato and tremolo each mix a different constant into the voice's seed, so the two do
        // not share one seed.
        vibrato = layer.Vibrato is { } pitchWobble ? new Modulator(pitchWobble, voice.Seed ^ 0x51A7u, voice.LoopLength) : null;
        vibratoDepth = layer.Vibrato?.Depth ?? 0f;
        tremolo = layer.Tremolo is { } levelWobble ? new Modulator(levelWobble, voice.Seed ^ 0x7E30u, voice.LoopLength) : null;
        tremoloDepth = Math.Clamp(layer.Tremolo?.Depth ?? 0f, 0f, 1f);
        filters = new LayerFilter[layer.Filters.Count];
        for (int index = 0; index < filters.Length; index++) filters[index] = new LayerFilter(layer.Filters[index], voice.SampleRate, seconds);
        noise = new NoiseGenerator(voice.Seed);
        // Loudness reads the tremolo and its depth, so this must come after both are set.
        level = Loudness(0f);
    }

    /// <summary>Writes the next chunk.Length samples of the layer.</summary>
    public void RenderNext(Span<float> chunk)
    {
        if (layer.IsNoise) WriteNoise(chunk);
        else WriteTone(chunk);
        for (int index = 0; index < filters.Length; index++) Filter(ref filters[index], chunk);
        // Drive comes before loudness, so the distortion sees the signal at full level and its
        // character does not change as the layer fades.
        ApplyDrive(chunk);
        ApplyLoudness(chunk);
        position += chunk.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteNoise(Span<float> chunk)
    {
        NoiseGenerator generator = noise;
        switch (layer.Source)
        {
            case Waveform.WhiteNoise:
                for (int index = 0; index < chunk.Length; index++) chunk[index] = generator.NextWhite();
                break;
            case Waveform.PinkNoise:
                for (int index = 0; index < chunk.Length; index++) chunk[index] = generator.NextPink();
                break;
            default:
                for (int index = 0; index < chunk.Length; index++) chunk[index] = generator.NextBrown();
                break;
        }
        // Keeps the advanced generator, so the next chunk continues the noise.
        noise = generator;
    }

    private void WriteTone(Span<float> chunk)
    {
        for (int blockStart = 0; blockStart < chunk.Length; blockStart += BlockSize)
        {
            float time = (position + blockStart) * sampleSeconds;
            float frequency = startFrequency;
            // The glide moves by equal ratios: from 440 to 110 Hz, halfway is 440 * 0.25^0.5 = 220
            // Hz. Past the glide time the pitch rests at the end frequency.
            if (endFrequency != startFrequency)
                frequency *= MathF.Pow(endFrequency / startFrequency, MathF.Min(1f, time / glideSeconds));
            // Depth is in semitones, so at depth 12 a modulator value of 1 doubles the frequency.
            if (vibrato is Modulator modulator)
                frequency *= MathF.Pow(2f, vibratoDepth * modulator.Value(time) / 12f);
            // Cycles per sample. The cap keeps the tone below half the sample rate, and lets
            // Advance wrap with a single subtraction.
            double step = Math.Min(0.49, frequency / voice.SampleRate);
            phase = WriteWave(layer.Source, chunk.Slice(blockStart, Math.Min(BlockSize, chunk.Length - blockStart)), phase, step, width);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double WriteWave(Waveform source, Span<float> block, double phase, double step, float width)
    {
        switch (source)
        {
            case Waveform.Sine:
                for (int index = 0; index < block.Length; index++)
                {
                    block[index] = SineTable.Sine(phase);
                    phase = Advance(phase, step);
                }
                break;
            case Waveform.Saw:
                for (int index = 0; index < block.Length; index++)
                {
                    // At phase 0 the raw wave is -1 and PolyBlep gives -1, so the output is 0, the
                    // middle of the jump.
                    block[index] = (float)(2.0 * phase - 1.0) - PolyBlep(phase, step);
                    phase = Advance(phase, step);
                }
                break;
            case Waveform.Square:
                // A narrow pulse sits off centre; take its average away so it adds no offset.
                float offset = 2f * width - 1f;
                for (int index = 0; index < block.Length; index++)
                {
                    // The rise at phase 0 adds its correction and the fall at the pulse width
                    // subtracts one. At width 0.25 the raw average is -0.5, so taking the offset
                    // away leaves a swing from -0.5 to 1.5.
                    block[index] = (phase < width ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(Wrap(phase - width), step) - offset;
                    phase = Advance(phase, step);
                }
                break;
            default:
                for (int index = 0; index < block.Length; index++)
                {
                    // The quarter-cycle shift starts the triangle at 0 and rising, like a sine:
                    // phase 0.25 gives 1 and phase 0.75 gives -1. It has no jumps, so it takes no
                    // PolyBlep.
                    block[index] = 1f - 4f * MathF.Abs((float)Wrap(phase + 0.25) - 0.5f);
                    phase = Advance(phase, step);
                }
                break;
        }
        return phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Advance(double phase, double step)
    {
        phase += step;
        return phase >= 1.0 ? phase - 1.0 : phase;
    }

    // Rounds off each jump of a saw or square over one sample, which keeps high notes from
    // folding back as harsh whistles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(double phase, double step)
    {
        // The correction runs from -1 to 0 just after a jump, and from 0 to 1 just before one.
        // With a step of 0 neither branch is taken, so nothing is divided by zero.
        if (phase < step)
        {
            double t = phase / step;
            return (float)(t + t - t * t - 1.0);
        }
        if (phase > 1.0 - step)
        {
            double t = (phase - 1.0) / step;
            return (float)(t * t + t + t + 1.0);
        }
        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Wrap(double phase) => phase - Math.Floor(phase);

    // A bed in a loop plays a whole number of cycles per loop, so its end meets its start in phase.
    private static float Tune(float frequency, float? loopLength)
    {
        if (loopLength is not float loop) return frequency;
        // Over a 2-second loop, 110.3 Hz makes 220.6 cycles, rounded to 221, which gives 110.5 Hz.
        // The floor of one cycle keeps very low pitches from rounding to silence.
        return MathF.Max(1f, MathF.Round(frequency * loop)) / loop;
    }

    /// <summary>
    /// The filter is a struct, so it is passed by reference to keep its running state in the array.
    /// </summary>
    private void Filter(ref LayerFilter filter, Span<float> chunk)
    {
        for (int blockStart = 0; blockStart < chunk.Length; blockStart += FilterBlockSize)
        {
            Span<float> block = chunk.Slice(blockStart, Math.Min(FilterBlockSize, chunk.Length - blockStart));
            filter.Process(block, (position + blockStart) * sampleSeconds);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyDrive(Span<float> chunk)
    {
        if (layer.Drive > 0f)
        {
            float drive = layer.Drive;
            // Scales so that an input of 1 still comes out as 1 while quieter samples are lifted:
            // at drive 2, 0.5 becomes about 0.79. A drive of 0 would divide by zero, so it skips
            // this step.
            float scale = 1f / MathF.Tanh(drive);
            for (int index = 0; index < chunk.Length; index++) chunk[index] = MathF.Tanh(drive * chunk[index]) * scale;
        }
        if (layer.Clip < 1f)
        {
            // Clipped peaks are scaled back up to 1: at clip 0.5, 0.3 becomes 0.6 and 0.8 becomes
            // 1. The floor limits the boost to 100 times.
            float clip = MathF.Max(0.01f, layer.Clip);
            for (int index = 0; index < chunk.Length; index++) chunk[index] = Math.Clamp(chunk[index], -clip, clip) / clip;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyLoudness(Span<float> chunk)
    {
        for (int blockStart = 0; blockStart < chunk.Length; blockStart += BlockSize)
        {
            int count = Math.Min(BlockSize, chunk.Length - blockStart);
            float levelAtEnd = Loudness((position + blockStart + count) * sampleSeconds);
            float slope = (levelAtEnd - level) / count;
            Span<float> block = chunk.Slice(blockStart, count);
            int index = 0;
            if (Vector.IsHardwareAccelerated && count == BlockSize)
            {
                // A straight ramp from this block's level to the next, several samples at a time.
                var slopes = new Vector<float>(slope);
                for (; index <= count - Vector<float>.Count; index += Vector<float>.Count)
                {
                    var ramp = new Vector<float>(level + slope * index) + rampSteps * slopes;
                    (new Vector<float>(block[index..]) * ramp).CopyTo(block[index..]);
                }
            }
            // Finishes what the vector loop left, or the whole of a partial block, with the same
            // ramp.
            for (; index < count; index++) block[index] *= level + slope * index;
            level = levelAtEnd;
        }
    }

    /// <summary>
    /// Holds 0, 1, 2 and so on, one per lane, so each lane gets the ramp value the scalar loop
    /// would give its sample.
    /// </summary>
    private static readonly Vector<float> rampSteps = RampSteps();

    private static Vector<float> RampSteps()
    {
        Span<float> steps = stackalloc float[Vector<float>.Count];
        for (int index = 0; index < steps.Length; index++) steps[index] = index;
        return new Vector<float>(steps);
    }

    /// <summary>
    /// In a loop the envelope's sustain is used even when it has breakpoints. Tremolo only lowers
    /// the level: at depth 0.4, a modulator value of 1 gives 0.6 of it and -1 leaves it whole.
    /// </summary>
    private float Loudness(float time)
    {
        // A bed in a loop has no beginning or end: it keeps its sustain level all the way round.
        float loudness = voice.LoopLength is null ? layer.Envelope.Level(time, voice.Hold) : layer.Envelope.Sustain;
        if (tremolo is Modulator modulator) loudness *= 1f - tremoloDepth * (0.5f + 0.5f * modulator.Value(time));
        return loudness;
    }
}
