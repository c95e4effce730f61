/*
 * Checks the game's real sound file against a table of expected lengths and loop flags, and checks
 * that faulty sound files are refused with an error that says where the fault is. The first group
 * of tests shares one library loaded from the repository and runs once per sound name found in it.
 * The second group parses small JSON texts built in the test, each with one fault, and compares
 * the subject and field that the exception reports.
 */
using Nightward.Engine.Audio.Synthesis;

namespace Nightward.Engine.Tests.Audio;

public class SoundLibraryTests
{
    /// <summary>
    /// Loaded on first use and shared by the tests. If the load throws, Lazy keeps the exception
    /// and throws it again at each later use, so one bad sound file fails every test that reads
    /// this.
    /// </summary>
    private static readonly Lazy<SoundLibrary> gameSounds = new(() => SoundLibrary.Load(RepositoryFiles.SoundsFile));

    // Every sound the game plays, with the length it should have and whether it loops.
    private static readonly Dictionary<string, (float Shortest, float Longest, bool Loops)> expected = new()
    {
        ["footstep1"] = (0.08f, 0.25f, false), ["footstep2"] = (0.08f, 0.25f, false), ["footstep3"] = (0.08f, 0.25f, false),
        ["footstep4"] = (0.08f, 0.25f, false), ["footstep5"] = (0.08f, 0.25f, false), ["footstep6"] = (0.08f, 0.25f, false),
        ["footstep7"] = (0.08f, 0.25f, false), ["footstep8"] = (0.08f, 0.25f, false), ["footstep9"] = (0.08f, 0.25f, false),
        ["footstep10"] = (0.08f, 0.25f, false), ["footstep11"] = (0.08f, 0.25f, false), ["footstep12"] = (0.08f, 0.25f, false),
        ["stageStart"] = (1.2f, 2f, false),
        ["zombieGroan"] = (1f, 3f, false), ["zombieChase"] = (0.6f, 2f, false), ["zombieAttack"] = (0.5f, 1.5f, false),
        ["zombieCatch"] = (0.3f, 1.2f, false), ["fastZombieGroan"] = (0.6f, 2f, false), ["pursuerGroan"] = (1.5f, 3.5f, false),
        ["doorOpen"] = (0.5f, 1.5f, false), ["doorClose"] = (0.4f, 1.2f, false), ["doorLocked"] = (0.3f, 1f, false),
        ["doorBang"] = (0.6f, 1.6f, false), ["doorBangDull"] = (0.6f, 1.6f, false), ["doorFall"] = (1f, 2.5f, false),
        ["keyPickup"] = (0.2f, 1f, false),
        ["caught"] = (1f, 3f, false), ["eventSting"] = (1f, 2.5f, false),
        ["alarmBeat"] = (0.15f, 0.6f, false), ["heartbeat"] = (0.5f, 1.2f, false),
        ["propMove"] = (0.4f, 1.5f, false), ["propFall"] = (0.3f, 1f, false), ["fallingObject"] = (0.6f, 2f, false),
        ["glassBreak"] = (0.6f, 2f, false),
        ["lampBuzz"] = (1f, 4f, true), ["lightFail"] = (0.4f, 1.5f, false),
        ["tvStatic"] = (1f, 5f, true), ["newsJingle"] = (2f, 6f, false),
        ["buttonClick"] = (0.03f, 0.2f, false), ["blockTap"] = (0.05f, 0.3f, false), ["blockOpen"] = (1f, 2.5f, false),
        ["stageMusic"] = (20f, 30f, true), ["titleMusic"] = (28f, 32f, true),
        ["staffRollMusic"] = (55f, 65f, false), ["endingMusic"] = (15f, 40f, true),
        // The hospital's places.
        ["rain"] = (3f, 6f, true), ["generatorHum"] = (2f, 5f, true), ["chapelBell"] = (6f, 10f, false),
        ["waterDrip"] = (0.3f, 1.2f, false), ["distantMoan"] = (2.5f, 5f, false), ["cabinetFall"] = (1.5f, 3f, false),
    };

    /// <summary>
    /// The names come from the sound file and not from the table, so a new sound is tested without
    /// a change here. It still needs a row in the table, because the length test looks up its name
    /// there and throws if it is absent.
    /// </summary>
    public static TheoryData<string> SoundNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (string name in gameSounds.Value.Names) names.Add(name);
            return names;
        }
    }

    [Fact]
    public void The_sound_file_defines_every_sound_the_game_plays_and_no_stray_ones()
    {
        // Both sides are sorted, so the order in the file is free. A missing sound and an extra
        // one both fail.
        Assert.Equal(expected.Keys.Order(), gameSounds.Value.Names.Order());
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_game_sound_renders_to_its_length_audibly_and_within_full_scale(string name)
    {
        SoundRecipe recipe = gameSounds.Value.Recipe(name);
        float[] samples = gameSounds.Value.Render(name);
        (float shortest, float longest, bool loops) = expected[name];

        // Length follows from the sample count and the recipe's own rate: 11025 samples at 22050
        // Hz are 0.5 s. Both ends of the range are allowed.
        float seconds = (float)samples.Length / recipe.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        // A clip tells its length from the recipe before its samples are made.
        Assert.Equal(samples.Length, Synthesizer.SampleCount(recipe));
        Assert.Equal(loops, recipe.Loop);
        // The level is taken over the whole clip, so a long quiet tail pulls it down even when the
        // start is loud.
        Assert.True(SignalMeasure.Rms(samples) > 0.02f, $"rms {SignalMeasure.Rms(samples)}");
        Assert.True(SignalMeasure.Peak(samples) <= 1f);
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_game_sound_starts_and_stops_without_a_click(string name)
    {
        SoundRecipe recipe = gameSounds.Value.Recipe(name);
        float[] samples = gameSounds.Value.Render(name);

        if (recipe.Loop)
        {
            // In playback the last sample is followed by the first, so the step between them must
            // be no larger than the steps found inside the clip. Taking the 99% step and not the
            // largest keeps a few sharp jumps in the sound from hiding a bad seam.
            float seam = MathF.Abs(samples[0] - samples[^1]);
            Assert.True(seam <= SignalMeasure.StepPercentile(samples, 0.99f), $"loop seam step {seam}");
        }
        else
        {
            // Whole-number division: 44100 Hz gives 44 samples. A rate below 1000 would give none,
            // and the check on the end would then pass without looking at anything.
            int millisecond = recipe.SampleRate / 1000;
            Assert.True(SignalMeasure.Peak(samples.AsSpan(0, 2)) < 0.01f, "starts at silence");
            Assert.True(SignalMeasure.Rms(samples.AsSpan(samples.Length - millisecond)) < 0.01f, "ends in silence");
        }
    }

    /// <summary>
    /// Each row holds a recipe, an instrument layer or an empty text, and the field path the error
    /// must report. Indexes in a path count from zero, so points[2] is the third point, whose time
    /// 0.2 falls behind the 0.5 before it. The row with 6000 Hz at a sample rate of 8000 asks for a
    /// tone above half the rate, 4000 Hz. In the last row the recipe is good and the fault lies in
    /// the instrument, so the path starts from the instrument.
    /// </summary>
    public static TheoryData<string, string, string> FaultyRecipes => new()
    {
        { """{ "length": 1, "layers": [ { "source": "sine", "frequency": 100, "filters": [ { "type": "lowPass", "cutoff": "high" } ] } ] }""", "", "layers[0].filters[0].cutoff" },
        { """{ "length": 1, "layers": [ { "source": "banjo", "frequency": 100 } ] }""", "", "layers[0].source" },
        { """{ "length": 1, "layers": [ { "source": "sine", "frequncy": 100 } ] }""", "", "layers[0].frequncy" },
        { """{ "length": 1, "layers": [ { "source": "sine" } ] }""", "", "layers[0].frequency" },
        { """{ "length": 1, "layers": [ { "source": "pinkNoise", "frequency": 100 } ] }""", "", "layers[0].frequency" },
        { """{ "length": 1, "layers": [ { "source": "sine", "frequency": 100, "duration": -1 } ] }""", "", "layers[0].duration" },
        { """{ "sampleRate": 8000, "length": 1, "layers": [ { "source": "sine", "frequency": 6000 } ] }""", "", "layers[0].frequency" },
        { """{ "layers": [ { "source": "sine", "frequency": 100 } ] }""", "", "layers[0].duration" },
        { """{ "loop": true, "layers": [ { "source": "sine", "frequency": 100 } ] }""", "", "length" },
        { """{ "length": 1, "layers": [ { "source": "sine", "frequency": 100, "envelope": { "points": [[0, 0], [0.5, 1], [0.2, 0]] } } ] }""", "", "layers[0].envelope.points[2].time" },
        { """{ "length": 1, "layers": [ { "source": "sine", "frequency": 100, "repeat": { "interval": 0.2 } } ] }""", "", "layers[0].repeat.count" },
        { """{ "length": 1, "sequences": [ { "instrument": "organ", "notes": [["A4", 0, 1]] } ] }""", "", "sequences[0].instrument" },
        { """{ "length": 1, "sequences": [ { "instrument": "beep", "notes": [["A4", 0, 1], ["H4", 1, 1]] } ] }""", "", "sequences[0].notes[1].pitch" },
        { """{ "length": 1, "sequences": [ { "instrument": "beep", "notes": [["A4", 0]] } ] }""", "", "sequences[0].notes[0]" },
        { """{ "length": 1 }""", "", "layers" },
        { """{ "length": 1, "sequences": [ { "instrument": "beep", "notes": [["A4", 0, 1]] } ] }""", """{ "source": "sine", "ratio": 1, "filters": [ { "type": "notch", "cutoff": 100 } ] }""", "layers[0].filters[0].type" },
    };

    [Theory]
    [MemberData(nameof(FaultyRecipes))]
    public void A_faulty_recipe_names_the_file_the_sound_and_the_field(string recipe, string faultyInstrumentLayer, string field)
    {
        // An empty text means the instrument is not what is being tested, so a valid layer takes
        // its place and the recipe holds the only fault.
        string instrumentLayer = faultyInstrumentLayer.Length > 0 ? faultyInstrumentLayer : """{ "source": "sine" }""";
        // A valid sound stands before the faulty one, so the error has to pick out the right sound
        // and not just the first.
        string json = $$"""{ "instruments": { "beep": { "layers": [ {{instrumentLayer}} ] } }, "sounds": { "good": { "length": 1, "layers": [ { "source": "whiteNoise" } ] }, "doorCreak": {{recipe}} } }""";

        var error = Assert.Throws<SoundRecipeException>(() => SoundLibrary.Parse(json, "content/sounds/test.json"));

        // A fault inside an instrument is reported against the instrument, even though a sound
        // uses it.
        string subject = faultyInstrumentLayer.Length > 0 ? "instrument \"beep\"" : "sound \"doorCreak\"";
        Assert.Equal(subject, error.Subject);
        Assert.Equal(field, error.Field);
        Assert.Contains("content/sounds/test.json", error.Message);
        Assert.Contains(subject, error.Message);
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_names_the_file_and_the_line()
    {
        var error = Assert.Throws<SoundRecipeException>(() => SoundLibrary.Parse("{\n  \"sounds\": {\n    \"a\": { \"length\": 1,, }\n  }\n}", "broken.json"));

        Assert.Contains("broken.json", error.Message);
        Assert.Contains("line 3", error.Message);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_error()
    {
        string path = Path.Combine(Path.GetTempPath(), "nightward-no-such-sounds.json");

        var error = Assert.Throws<SoundRecipeException>(() => SoundLibrary.Load(path));

        // The path must come back exactly as it was given to Load, in its own property as well as
        // in the message.
        Assert.Equal(path, error.File);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Asking_for_an_unknown_sound_names_it_and_the_file()
    {
        // An unknown name is a mistake by the caller and not a fault in the file, so the exception
        // type differs from the one for bad recipes.
        var error = Assert.Throws<KeyNotFoundException>(() => gameSounds.Value.Render("doorSqueal"));

        Assert.Contains("doorSqueal", error.Message);
        Assert.Contains("sounds.json", error.Message);
    }
}
