/*
 * Renders sound effects and music offline into one float buffer, which the mixing methods add to
 * in place. Render settles the length first, mixes in the standalone layers and then the
 * sequences' notes, and only then runs echo, fades and normalising, since those work on the
 * finished mix. A layer takes one of three paths: a bed blended round the loop, an event rendered
 * in chunks straight into the mix, or a note rendered whole once and copied wherever it recurs.
 * Events and notes reach the buffer through Add, which cuts off what overruns a one-shot sound and
 * wraps it round a loop.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Turns a recipe into mono samples from -1 to 1 at the recipe's sample rate.</summary>
public static class Synthesizer
{
    /// <summary>Raise it with any change here that changes the samples a recipe renders: the sound
    /// cache then makes every sound again instead of playing the older renders.</summary>
    public const int Version = 1;

    public static float[] Render(SoundRecipe recipe)
    {
        // A set length wins even when the layers run longer; the overrun is then cut, or wrapped
        // in a loop.
        float seconds = recipe.Length ?? NaturalLength(recipe);
        var output = new float[SampleCount(recipe, seconds)];
        MixLayers(recipe, seconds, output);
        MixSequences(recipe, output);
        if (recipe.Echo is { } echo) EchoEffect.Apply(output, echo, recipe.SampleRate, recipe.Loop);
        // Fading a loop would leave a dip at its seam on each pass. Normalising comes last, so the
        // final peak is measured after the echo has added level and the fades have removed some.
        if (!recipe.Loop) Fade(output, recipe, recipe.SampleRate);
        Normalize(output, recipe);
        return output;
    }

    private static void MixLayers(SoundRecipe recipe, float seconds, float[] output)
    {
        for (int index = 0; index < recipe.Layers.Count; index++)
        {
            SoundLayer layer = recipe.Layers[index];
            uint seed = LayerSeed(recipe.Seed, 0, layer, index);
            // A bed needs the crossfade at the seam. In a loop, a layer with its own duration or
            // breakpoints is mixed as an event, and its tail wraps round.
            if (recipe.Loop && IsWholeLength(layer))
                MixBed(recipe, layer, seed, output);
            else
                MixEvent(recipe, layer, new LayerVoice(recipe.SampleRate, 1f, HoldOf(layer, seconds), seed, null), layer.Start, 1f, output);
        }
    }

    private static void MixSequences(SoundRecipe recipe, float[] output)
    {
        // Music plays the same note again and again: a note that does not depend on its seed is
        // rendered once and mixed in wherever it recurs.
        var renderedNotes = new Dictionary<(SoundLayer Layer, float Frequency, float Hold), float[]>();
        for (int sequenceIndex = 0; sequenceIndex < recipe.Sequences.Count; sequenceIndex++)
        {
            NoteSequence sequence = recipe.Sequences[sequenceIndex];
            for (int noteIndex = 0; noteIndex < sequence.Notes.Count; noteIndex++)
            {
                Note note = sequence.Notes[noteIndex];
                for (int layerIndex = 0; layerIndex < sequence.Instrument.Layers.Count; layerIndex++)
                {
                    SoundLayer layer = sequence.Instrument.Layers[layerIndex];
                    // The note index shifts the sound seed, so a noise layer is seeded differently
                    // from note to note. Group 0 belongs to the standalone layers, hence 1 +
                    // sequenceIndex.
                    uint seed = LayerSeed(recipe.Seed + noteIndex * 7919, 1 + sequenceIndex, layer, layerIndex);
                    var voice = new LayerVoice(recipe.SampleRate, note.Frequency, layer.Duration ?? note.Length, seed, null);
                    float start = note.Start + layer.Start;
                    if (DependsOnSeed(layer))
                    {
                        MixEvent(recipe, layer, voice, start, note.Volume, output);
                        continue;
                    }
                    // The key leaves out the seed, which is sound only because seed-dependent
                    // layers were sent to MixEvent above. It leaves out volume too, which is
                    // applied as the samples are mixed, so loud and quiet notes share one render.
                    if (!renderedNotes.TryGetValue((layer, voice.FrequencyScale, voice.Hold), out float[]? samples))
                    {
                        samples = RenderWhole(layer, voice);
                        renderedNotes.Add((layer, voice.FrequencyScale, voice.Hold), samples);
                    }
                    MixCopies(recipe, layer, samples, start, note.Volume, output);
                }
            }
        }
    }

    /// <summary>How many samples <see cref="Render"/> makes of the recipe, known without making them.</summary>
    public static int SampleCount(SoundRecipe recipe) => SampleCount(recipe, recipe.Length ?? NaturalLength(recipe));

    /// <summary>
    /// At least one sample, so the wrapping code can take a remainder by the buffer's length
    /// without dividing by zero.
    /// </summary>
    private static int SampleCount(SoundRecipe recipe, float seconds) => Math.Max(1, (int)MathF.Round(seconds * recipe.SampleRate));

    /// <summary>Seconds from the start to the end of the last layer, note or echo.</summary>
    public static float NaturalLength(SoundRecipe recipe)
    {
        float end = 0f;
        foreach (SoundLayer layer in recipe.Layers)
        {
            // Such a layer takes its length from the sound, so it cannot also define it.
            // Instrument layers need no such check, because they fall back on the note's length.
            if (IsWholeLength(layer))
                throw new InvalidOperationException(
                    $"Sound \"{recipe.Name}\": a layer without a duration needs the sound to have a length.");
            // With a start of 0.5 s, 0.2 s of sound and 3 repeats 0.25 s apart, the last copy
            // starts at 1.25 s and the end is 1.45 s. A missing duration gets this far only when
            // the envelope has breakpoints.
            end = MathF.Max(end, layer.Start + layer.Envelope.SoundingLength(layer.Duration ?? 0f) + RepeatSpan(layer));
        }
        foreach (NoteSequence sequence in recipe.Sequences)
        {
            foreach (Note note in sequence.Notes)
            {
                foreach (SoundLayer layer in sequence.Instrument.Layers)
                {
                    float sounding = layer.Envelope.SoundingLength(layer.Duration ?? note.Length);
                    end = MathF.Max(end, note.Start + layer.Start + sounding + RepeatSpan(layer));
                }
            }
        }
        if (recipe.Echo is { } echo) end += echo.TailSeconds;
        return end;
    }

    /// <summary>
    /// Layers of one group that name the same seed get the same result, because their index is left
    /// out of the mix. The negated group (0 becomes -1, 1 becomes -2) keeps those inputs apart from
    /// the ones for layers without a seed of their own.
    /// </summary>
    private static uint LayerSeed(int soundSeed, int group, SoundLayer layer, int layerIndex) =>
        layer.Seed is int shared ? SeedHash.Mix(soundSeed, -1 - group, shared) : SeedHash.Mix(soundSeed, group, layerIndex);

    /// <summary>A layer without a duration or breakpoints lasts as long as the sound; in a loop it
    /// is a bed that runs all the way round.</summary>
    private static bool IsWholeLength(SoundLayer layer) =>
        layer.Duration is null && layer.Envelope.Points is null or { Count: 0 };

    /// <summary>
    /// Count excludes the layer itself, so the last copy starts Count intervals after the first.
    /// </summary>
    private static float RepeatSpan(SoundLayer layer) =>
        layer.Repeat is { } repeat ? repeat.Count * repeat.Interval : 0f;

    // A layer without a duration ends, release and all, exactly at the end of the sound.
    private static float HoldOf(SoundLayer layer, float soundSeconds) =>
        layer.Duration ?? MathF.Max(0f, soundSeconds - layer.Start - layer.Envelope.ReleaseLength);

    /// <summary>
    /// Decides whether a note may be reused. Anything new in a layer that draws on the seed has to
    /// be added here, or its recurring notes will all repeat the first one's render.
    /// </summary>
    private static bool DependsOnSeed(SoundLayer layer) =>
        layer.IsNoise || layer.Vibrato?.Shape == ModulationShape.Random || layer.Tremolo?.Shape == ModulationShape.Random;

    private static int SoundingSamples(SoundLayer layer, in LayerVoice voice) =>
        (int)MathF.Ceiling(layer.Envelope.SoundingLength(voice.Hold) * voice.SampleRate);

    /// <summary>
    /// The renderer keeps its own place between calls, so chunks must be asked for in order, each
    /// at most ChunkSize long.
    /// </summary>
    private static float[] RenderWhole(SoundLayer layer, in LayerVoice voice)
    {
        var samples = new float[SoundingSamples(layer, voice)];
        var renderer = new LayerRenderer(layer, voice, samples.Length);
        for (int done = 0; done < samples.Length; done += LayerRenderer.ChunkSize)
            renderer.RenderNext(samples.AsSpan(done, Math.Min(LayerRenderer.ChunkSize, samples.Length - done)));
        return samples;
    }

    /// <summary>Where each copy of a layer starts, in samples: the layer itself, then its repeats.</summary>
    private static Span<int> CopyOffsets(SoundLayer layer, float start, int sampleRate, Span<int> offsets)
    {
        offsets = offsets[..(1 + (layer.Repeat?.Count ?? 0))];
        // Each offset is worked out from the start rather than from the previous copy, so rounding
        // does not build up. A start of 0.1 s and an interval of 0.25 s at 1000 Hz give 100, 350,
        // 600.
        for (int copy = 0; copy < offsets.Length; copy++)
            offsets[copy] = (int)MathF.Round((start + copy * (layer.Repeat?.Interval ?? 0f)) * sampleRate);
        return offsets;
    }

    private static void MixCopies(SoundRecipe recipe, SoundLayer layer, ReadOnlySpan<float> samples, float start, float gain, float[] output)
    {
        Span<int> offsets = CopyOffsets(layer, start, recipe.SampleRate, stackalloc int[1 + (layer.Repeat?.Count ?? 0)]);
        float copyGain = gain * layer.Volume;
        foreach (int offset in offsets)
        {
            Add(output, samples, offset, copyGain, recipe.Loop);
            // Repeats fade geometrically: volume 0.8 with a repeat gain of 0.5 gives 0.8, 0.4,
            // 0.2.
            copyGain *= layer.Repeat?.Gain ?? 1f;
        }
    }

    /// <summary>
    /// Renders the layer once and adds each chunk to all its copies before the next chunk, so no
    /// buffer for the whole layer is needed.
    /// </summary>
    private static void MixEvent(SoundRecipe recipe, SoundLayer layer, in LayerVoice voice, float start, float gain, float[] output)
    {
        int length = SoundingSamples(layer, voice);
        if (length <= 0) return;
        Span<int> offsets = CopyOffsets(layer, start, voice.SampleRate, stackalloc int[1 + (layer.Repeat?.Count ?? 0)]);
        var renderer = new LayerRenderer(layer, voice, length);
        Span<float> chunk = stackalloc float[LayerRenderer.ChunkSize];
        for (int done = 0; done < length; done += LayerRenderer.ChunkSize)
        {
            // What a sound's end cuts off is not worth rendering (a loop wraps it round instead).
            if (!recipe.Loop && offsets[0] + done >= output.Length) break;
            Span<float> part = chunk[..Math.Min(LayerRenderer.ChunkSize, length - done)];
            renderer.RenderNext(part);
            // Starts afresh for each chunk, so a given copy keeps the same gain from its first
            // chunk to its last.
            float copyGain = gain * layer.Volume;
            foreach (int offset in offsets)
            {
                Add(output, part, offset + done, copyGain, recipe.Loop);
                copyGain *= layer.Repeat?.Gain ?? 1f;
            }
        }
    }

    // A layer that runs the whole loop is rendered a little past the loop's end, and that
    // overhang is blended into its start: noise and sweeps then join without a seam.
    private static void MixBed(SoundRecipe recipe, SoundLayer layer, uint seed, float[] output)
    {
        int loop = output.Length;
        // The blend takes up at most half the loop: 0.25 s at 48000 Hz asks for 12000 samples, but
        // a loop of 10000 allows 5000. The lower bound of 1 keeps the division by blend below
        // valid.
        int blend = Math.Clamp((int)(recipe.LoopCrossfade * recipe.SampleRate), 1, loop / 2);
        float loopSeconds = (float)loop / recipe.SampleRate;
        var renderer = new LayerRenderer(layer, new LayerVoice(recipe.SampleRate, 1f, loopSeconds, seed, loopSeconds), loop + blend);
        int offset = (int)MathF.Round(layer.Start * recipe.SampleRate);
        // A rented array can be longer than asked and hold old data. Positions below blend come
        // first, so each slot is filled before the overhang reads it.
        float[] head = ArrayPool<float>.Shared.Rent(blend);
        Span<float> chunk = stackalloc float[LayerRenderer.ChunkSize];
        try
        {
            for (int done = 0; done < loop + blend; done += LayerRenderer.ChunkSize)
            {
                Span<float> part = chunk[..Math.Min(LayerRenderer.ChunkSize, loop + blend - done)];
                renderer.RenderNext(part);
                for (int index = 0; index < part.Length; index++)
                {
                    int position = done + index;
                    float sample = part[index];
                    if (position < blend)
                    {
                        // Held back from the output until the matching overhang sample arrives,
                        // loop samples later.
                        head[position] = sample;
                        continue;
                    }
                    if (position >= loop)
                    {
                        position -= loop;
                        // With a blend of 4, progress runs 0.125, 0.375, 0.625, 0.875. The loop's
                        // first samples are thus mostly overhang, which follows on from the last
                        // sample, and they end mostly head, which leads into the sample at blend.
                        float progress = (position + 0.5f) / blend;
                        // Noise halves are unrelated, so keep their power; tones match in phase, so keep their sum.
                        float inGain = layer.IsNoise ? MathF.Sin(0.5f * MathF.PI * progress) : progress;
                        float outGain = layer.IsNoise ? MathF.Cos(0.5f * MathF.PI * progress) : 1f - progress;
                        sample = head[position] * inGain + sample * outGain;
                    }
                    // The layer's start turns the finished bed round the loop instead of delaying
                    // it, so no gap opens.
                    output[(offset + position) % loop] += sample * layer.Volume;
                }
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(head);
        }
    }

    private static void Add(float[] output, ReadOnlySpan<float> samples, int offset, float gain, bool wrap)
    {
        if (gain == 0f) return;
        if (!wrap)
        {
            // An offset of -50 skips the first 50 samples. In a buffer of 1000, 300 samples at
            // offset 900 keep only 100, and a piece wholly outside leaves last at or below first.
            int first = Math.Max(0, -offset);
            int last = Math.Min(samples.Length, output.Length - offset);
            if (last > first) AddScaled(output.AsSpan(offset + first, last - first), samples[first..last], gain);
            return;
        }
        // In a loop, whatever runs past the end carries on from the start, as many times as needed.
        int position = ((offset % output.Length) + output.Length) % output.Length;
        // 300 samples at position 900 of 1000 go in as 100 at the end and 200 from the start. The
        // double remainder above turns an offset of -100 into 900.
        while (samples.Length > 0)
        {
            int count = Math.Min(samples.Length, output.Length - position);
            AddScaled(output.AsSpan(position, count), samples[..count], gain);
            samples = samples[count..];
            position = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(Span<float> target, ReadOnlySpan<float> samples, float gain)
    {
        int index = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var gains = new Vector<float>(gain);
            for (; index <= samples.Length - Vector<float>.Count; index += Vector<float>.Count)
                (new Vector<float>(target[index..]) + new Vector<float>(samples[index..]) * gains).CopyTo(target[index..]);
        }
        // Finishes what does not fill a vector, or does all the work without hardware support: 20
        // samples in vectors of 8 leave 4 for this loop.
        for (; index < samples.Length; index++) target[index] += samples[index] * gain;
    }

    // Raised-cosine fades at both ends, so a sound starts and stops without a click.
    private static void Fade(float[] output, SoundRecipe recipe, int sampleRate)
    {
        // The gain starts at exactly 0: a fade of 4 samples gives 0, 0.15, 0.5, 0.85. A length of
        // 0 skips the loop, and in a short sound both fades may overlap and multiply.
        int fadeIn = Math.Min(output.Length, (int)(recipe.FadeIn * sampleRate));
        for (int index = 0; index < fadeIn; index++)
            output[index] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * index / fadeIn);
        int fadeOut = Math.Min(output.Length, (int)(recipe.FadeOut * sampleRate));
        for (int index = 0; index < fadeOut; index++)
            output[output.Length - 1 - index] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * index / fadeOut);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Normalize(float[] output, SoundRecipe recipe)
    {
        float peak = 0f;
        foreach (float sample in output)
        {
            // Checked before the peak is used, since one infinite or NaN sample would spoil the
            // scale for the whole sound.
            if (!float.IsFinite(sample))
                throw new InvalidOperationException(
                    $"Sound \"{recipe.Name}\" rendered a sample that is not a number; lower a filter's resonance or a layer's drive.");
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        // Near silence is left as it is; dividing by such a peak would blow rounding residue up to
        // full level.
        if (peak < 1e-9f) return;
        // Raises quiet sounds as well as lowering loud ones: a peak of 0.5 with a target of 0.8
        // scales by 1.6.
        float scale = Math.Clamp(recipe.Peak, 0f, 1f) / peak;
        for (int index = 0; index < output.Length; index++) output[index] *= scale;
    }
}
