/*
 * Renders small recipes written as JSON and measures the samples, covering length, level, filters,
 * glides, repeats, loops and fades. Each test goes through the Render helper, which parses a
 * library holding one sound and returns its samples, and SignalMeasure then turns slices of them
 * into figures. Slice positions are sample indexes worked out from the times in the recipe. Where
 * a recipe names no sample rate, the tests count on 44100 Hz, so a different default would shift
 * their slices.
 */
using Nightward.Engine.Audio.Synthesis;

namespace Nightward.Engine.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Wraps the recipe as the only sound of a library. Instruments are needed only by recipes with
    /// sequences, so the default is an empty object.
    /// </summary>
    private static float[] Render(string recipeJson, string instrumentsJson = "{}")
    {
        SoundLibrary library = SoundLibrary.Parse($$"""{ "instruments": {{instrumentsJson}}, "sounds": { "test": {{recipeJson}} } }""", "test.json");
        return library.Render("test");
    }

    /// <summary>
    /// The expected count is the end time multiplied by the rate: 0.35 s at 8000 Hz is 2800
    /// samples, and 1.35 s is 10800. In the third row the layer stops after 0.05 s, yet the
    /// explicit length still decides.
    /// </summary>
    public static TheoryData<string, int> Lengths => new()
    {
        // an explicit length at three sample rates
        { """{ "sampleRate": 44100, "length": 0.5, "layers": [ { "source": "saw", "frequency": 220 } ] }""", 22050 },
        { """{ "sampleRate": 22050, "length": 2, "layers": [ { "source": "pinkNoise" } ] }""", 44100 },
        { """{ "sampleRate": 8000, "length": 0.25, "layers": [ { "source": "square", "frequency": 300, "duration": 0.05 } ] }""", 2000 },
        // no length: start 0.1 + held 0.2 + release 0.05
        { """{ "sampleRate": 8000, "layers": [ { "source": "triangle", "frequency": 300, "start": 0.1, "duration": 0.2, "envelope": { "release": 0.05 } } ] }""", 2800 },
        // no length: the second repeat ends at 0.1 + 0.25 + 2 × 0.5
        { """{ "sampleRate": 8000, "layers": [ { "source": "sine", "frequency": 300, "start": 0.1, "duration": 0.2, "envelope": { "release": 0.05 }, "repeat": { "count": 2, "interval": 0.5 } } ] }""", 10800 },
        // no length: breakpoints end at 0.75
        { """{ "sampleRate": 8000, "layers": [ { "source": "whiteNoise", "envelope": { "points": [[0, 0], [0.1, 1], [0.75, 0]] } } ] }""", 6000 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_clip_has_the_asked_length_is_not_silent_and_stays_within_full_scale(string recipe, int expectedSamples)
    {
        float[] samples = Render(recipe);

        Assert.Equal(expectedSamples, samples.Length);
        Assert.True(SignalMeasure.Rms(samples) > 0.02f, $"rms {SignalMeasure.Rms(samples)}");
        Assert.True(SignalMeasure.Peak(samples) <= 1f);
    }

    [Fact]
    public void A_sequence_lasts_until_its_last_note_has_rung_out()
    {
        // tempo 120: beat 2 is at 1 s, a one-beat note lasts 0.5 s, and the release adds 0.1 s
        float[] samples = Render(
            """{ "sampleRate": 11025, "sequences": [ { "instrument": "beep", "tempo": 120, "notes": [["A4", 0, 1], ["C5", 2, 1]] } ] }""",
            """{ "beep": { "layers": [ { "source": "sine", "envelope": { "release": 0.1 } } ] } }""");

        // The last note ends at 1 + 0.5 + 0.1 = 1.6 s, and 1.6 × 11025 is 17640.
        Assert.Equal(17640, samples.Length);
        Assert.True(SignalMeasure.Rms(samples.AsSpan(11025, 5000)) > 0.1f, "the second note sounds at 1 s");
    }

    [Fact]
    public void Many_loud_layers_are_scaled_to_the_peak_and_never_clip()
    {
        float[] samples = Render(
            """{ "length": 0.3, "peak": 0.9, "layers": [ { "source": "square", "frequency": 100, "volume": 10 }, { "source": "square", "frequency": 100, "volume": 10 }, { "source": "whiteNoise", "volume": 10, "drive": 20 } ] }""");

        // The raw mix is far above full scale, so landing on 0.9 shows that the sum was scaled
        // down. The narrow range only leaves room for rounding.
        Assert.InRange(SignalMeasure.Peak(samples), 0.899f, 0.9001f);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        // SEED is replaced before parsing. The recipe draws on white noise, pink noise and a
        // random tremolo together, so the equality below fails if any of them ignores the seed.
        const string recipe = """{ "length": 0.2, "seed": SEED, "layers": [ { "source": "whiteNoise" }, { "source": "pinkNoise", "tremolo": { "rate": 20, "depth": 1, "shape": "random" } } ] }""";

        float[] first = Render(recipe.Replace("SEED", "7"));
        float[] again = Render(recipe.Replace("SEED", "7"));
        float[] other = Render(recipe.Replace("SEED", "8"));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Each row gives a filter, a frequency it should keep and one it should lower. The band pass
    /// appears twice so that both sides of its band are tested.
    /// </summary>
    public static TheoryData<string, float, float> Filters => new()
    {
        { """{ "type": "lowPass", "cutoff": 500 }""", 150f, 8000f },
        { """{ "type": "onePoleLowPass", "cutoff": 300 }""", 100f, 10000f },
        { """{ "type": "highPass", "cutoff": 4000 }""", 12000f, 300f },
        { """{ "type": "onePoleHighPass", "cutoff": 5000 }""", 15000f, 150f },
        { """{ "type": "bandPass", "cutoff": 2000, "resonance": 4 }""", 2000f, 300f },
        { """{ "type": "bandPass", "cutoff": 2000, "resonance": 4 }""", 2000f, 12000f },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_filter_keeps_its_band_and_lowers_the_rest(string filter, float kept, float lowered)
    {
        const string recipe = """{ "length": 2, "seed": 3, "layers": [ { "source": "whiteNoise" FILTERS } ] }""";
        float[] plain = Render(recipe.Replace("FILTERS", ""));
        // Both renders use seed 3, so the filter is the only difference between them. With an
        // empty replacement the layer is still valid JSON.
        float[] filtered = Render(recipe.Replace("FILTERS", $", \"filters\": [{filter}]"));

        // Comparing the ratio of two frequencies, and not their power, cancels any overall scaling
        // of the clip. Dividing by the plain ratio also allows for noise that is not perfectly
        // even.
        double plainBalance = SignalMeasure.PowerAt(plain, kept, 44100) / SignalMeasure.PowerAt(plain, lowered, 44100);
        double filteredBalance = SignalMeasure.PowerAt(filtered, kept, 44100) / SignalMeasure.PowerAt(filtered, lowered, 44100);

        Assert.True(filteredBalance > 10 * plainBalance, $"balance went from {plainBalance:F2} to {filteredBalance:F2}");
    }

    [Fact]
    public void A_cutoff_sweep_darkens_the_sound_as_it_goes()
    {
        float[] samples = Render(
            """{ "length": 2, "layers": [ { "source": "whiteNoise", "filters": [ { "type": "lowPass", "cutoff": 10000, "cutoffEnd": 200 } ] } ] }""");

        double highAtStart = SignalMeasure.PowerAt(samples.AsSpan(0, 22050), 6000f, 44100);
        // Sample 66150 is 1.5 s, so this is the last half second, when the cutoff is nearing 200
        // Hz and 6 kHz lies far above it.
        double highAtEnd = SignalMeasure.PowerAt(samples.AsSpan(66150, 22050), 6000f, 44100);

        Assert.True(highAtStart > 100 * highAtEnd, $"6 kHz power {highAtStart:G3} at the start, {highAtEnd:G3} at the end");
    }

    [Fact]
    public void A_pitch_glide_rises_from_its_start_to_its_end_frequency()
    {
        float[] samples = Render("""{ "length": 1, "layers": [ { "source": "sine", "frequency": 200, "frequencyEnd": 800 } ] }""");

        // The slice is 50 ms long, so one crossing more or less moves the rate by 20 per second,
        // or 10 Hz after halving. The ranges below are wide enough for that and for the glide
        // within the slice.
        float startRate = SignalMeasure.ZeroCrossingRate(samples.AsSpan(0, 2205), 44100);
        float endRate = SignalMeasure.ZeroCrossingRate(samples.AsSpan(44100 - 2205, 2205), 44100);

        // a sine crosses zero twice per cycle
        Assert.InRange(startRate / 2f, 190f, 240f);
        Assert.InRange(endRate / 2f, 740f, 810f);
    }

    [Fact]
    public void A_repeat_plays_the_layer_again_at_its_interval_and_gain()
    {
        float[] samples = Render(
            """{ "length": 0.6, "layers": [ { "source": "sine", "frequency": 60, "duration": 0.05, "envelope": { "release": 0.05 }, "repeat": { "count": 1, "interval": 0.3, "gain": 0.5 } } ] }""");

        // The first play ends at 0.05 + 0.05 = 0.1 s, sample 4410, and the repeat starts at 0.3 s,
        // sample 13230. Samples 6000 to 12000 lie wholly in the gap, so they must be exactly zero.
        float first = SignalMeasure.Peak(samples.AsSpan(0, 4410));
        float between = SignalMeasure.Peak(samples.AsSpan(6000, 6000));
        float second = SignalMeasure.Peak(samples.AsSpan(13230, 4410));

        Assert.Equal(0f, between);
        // The ratio of the two peaks gives the repeat's gain whatever level the whole clip was
        // scaled to.
        Assert.InRange(second / first, 0.45f, 0.55f);
    }

    public static TheoryData<string> Loops => new()
    {
        // a tone whose cycles do not fit the loop, a sweep and a random flicker
        """{ "loop": true, "length": 1, "layers": [ { "source": "saw", "frequency": 101.37, "tremolo": { "rate": 3.3, "depth": 0.5, "shape": "random" }, "filters": [ { "type": "lowPass", "cutoff": 300 } ] } ] }""",
        """{ "loop": true, "length": 1, "crossfade": 0.2, "layers": [ { "source": "brownNoise", "filters": [ { "type": "lowPass", "cutoff": 2000, "cutoffEnd": 100 } ] } ] }""",
        """{ "loop": true, "length": 1, "layers": [ { "source": "sine", "frequency": 77.7 }, { "source": "brownNoise", "filters": [ { "type": "lowPass", "cutoff": 200 } ] } ], "echo": { "delay": 0.3, "feedback": 0.5 } }""",
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string recipe)
    {
        float[] samples = Render(recipe);

        // The seam is judged against the clip's own steps, as a harsh sound may jump more between
        // samples than a soft one.
        float seam = MathF.Abs(samples[0] - samples[^1]);
        float usualStep = SignalMeasure.StepPercentile(samples, 0.99f);

        Assert.True(seam <= usualStep, $"seam step {seam}, 99% of steps below {usualStep}");
    }

    [Fact]
    public void A_steady_tone_in_a_loop_keeps_its_level_where_the_end_is_blended_into_the_start()
    {
        // 100.5 Hz leaves half a cycle over at the end of one second: blended as it is, the end
        // would cancel the start
        float[] samples = Render("""{ "loop": true, "length": 1, "crossfade": 0.4, "layers": [ { "source": "sine", "frequency": 100.5 } ] }""");

        float quietest = float.MaxValue, loudest = 0f;
        // Each window is 441 samples, or 10 ms, which holds almost exactly one cycle of 100.5 Hz.
        // The level of a steady tone is therefore nearly equal in each window, and a dip shows
        // where the blend cancels.
        for (int start = 0; start + 441 <= samples.Length; start += 441)
        {
            float level = SignalMeasure.Rms(samples.AsSpan(start, 441));
            quietest = MathF.Min(quietest, level);
            loudest = MathF.Max(loudest, level);
        }

        Assert.True(quietest > 0.9f * loudest, $"10 ms levels from {quietest} to {loudest}");
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_rings_on_at_its_start()
    {
        float[] samples = Render(
            """{ "loop": true, "length": 1, "layers": [ { "source": "sine", "frequency": 440, "start": 0.8, "duration": 0.1, "envelope": { "release": 0.4, "curve": 1 } } ] }""");

        // The note ends at 0.8 + 0.1 + 0.4 = 1.3 s, so its last 0.3 s must be heard at the start
        // of the loop. Sample 13230 is 0.3 s, and from there to the next start the clip must be
        // silent.
        Assert.True(SignalMeasure.Rms(samples.AsSpan(0, 4410)) > 0.05f, "the release wraps round to the start");
        Assert.Equal(0f, SignalMeasure.Peak(samples.AsSpan(13230, 4410)));
    }

    [Fact]
    public void A_sound_that_is_not_a_loop_starts_and_ends_in_silence()
    {
        // the layer is held past the end of the sound, so only the sound's own fades can quieten it
        float[] samples = Render("""{ "length": 0.5, "layers": [ { "source": "square", "frequency": 150, "duration": 2, "envelope": { "attack": 0 } } ] }""");

        Assert.True(MathF.Abs(samples[0]) < 0.01f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
        // The middle 4000 samples must still be loud, which shows that the fades stay near the
        // edges and do not quieten the whole clip.
        Assert.True(SignalMeasure.Rms(samples.AsSpan(samples.Length / 2 - 2000, 4000)) > 0.3f);
    }
}
