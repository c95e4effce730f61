/*
 * Checks that rendered samples survive on disk between runs, that a change in the recipe gives a
 * new entry, and that damaged files or an unusable folder still lead to correct samples. A new
 * SoundCache on the same folder stands in for the next run of the game, since it can share only
 * the files with the one before. Direct calls to Synthesizer.Render supply the samples to compare
 * with.
 */
using Nightward.Engine.Audio.Synthesis;

namespace Nightward.Engine.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    private const string Instruments = """{ "beep": { "layers": [ { "source": "sine", "envelope": { "release": 0.1 } } ] } }""";
    private const string Tune = """{ "sampleRate": 11025, "sequences": [ { "instrument": "beep", "tempo": 120, "notes": [["A4", 0, 1], ["C5", 2, 1]] } ] }""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder of
    /// its own and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Parses anew on each call, so two calls give separate recipe objects with equal content.
    /// </summary>
    private static SoundRecipe Recipe(string sound = Tune, string instruments = Instruments) =>
        SoundLibrary.Parse($$"""{ "instruments": {{instruments}}, "sounds": { "tune": {{sound}} } }""", "test.json").Recipe("tune");

    [Fact]
    public void A_sound_is_rendered_once_kept_on_disk_and_read_back_by_the_next_run_unchanged()
    {
        SoundRecipe recipe = Recipe();
        float[] rendered = Synthesizer.Render(recipe);

        float[] first = new SoundCache(folder).Samples(recipe).Value;
        string file = new SoundCache(folder).FileOf(recipe)!;
        DateTime written = File.GetLastWriteTimeUtc(file);
        // Backdating the file by an hour exposes a rewrite: if the second cache rendered and saved
        // again, the time checked below would be recent.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        float[] second = new SoundCache(folder).Samples(recipe).Value;

        Assert.Equal(rendered, first);
        Assert.Equal(rendered, second);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
        var cache = new SoundCache(folder);
        // Two separately parsed recipes must yield the very same array, so one cache has to match
        // them by content and not by object identity.
        Assert.Same(cache.Samples(recipe).Value, cache.Samples(Recipe()).Value);
    }

    [Theory]
    [InlineData("""{ "sampleRate": 11025, "sequences": [ { "instrument": "beep", "tempo": 121, "notes": [["A4", 0, 1], ["C5", 2, 1]] } ] }""", Instruments)]
    [InlineData(Tune, """{ "beep": { "layers": [ { "source": "saw", "envelope": { "release": 0.1 } } ] } }""")]
    [InlineData("""{ "sampleRate": 22050, "sequences": [ { "instrument": "beep", "tempo": 120, "notes": [["A4", 0, 1], ["C5", 2, 1]] } ] }""", Instruments)]
    public void A_changed_recipe_or_instrument_is_rendered_again(string sound, string instruments)
    {
        SoundRecipe before = Recipe(), after = Recipe(sound, instruments);
        // The old recipe is stored first, so if both recipes shared a key the next cache would
        // read back the wrong samples.
        _ = new SoundCache(folder).Samples(before).Value;

        float[] made = new SoundCache(folder).Samples(after).Value;

        Assert.NotEqual(SoundCache.Key(before), SoundCache.Key(after));
        Assert.Equal(Synthesizer.Render(after), made);
        Assert.True(File.Exists(new SoundCache(folder).FileOf(after)));
    }

    public static TheoryData<string> Damages => ["empty", "truncated", "one sample changed", "another rate", "garbage"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_rendered_again_and_mended_and_old_part_written_files_go(string damage)
    {
        SoundRecipe recipe = Recipe();
        float[] rendered = new SoundCache(folder).Samples(recipe).Value;
        string file = new SoundCache(folder).FileOf(recipe)!;
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flips one bit near the end and leaves the length as it was, so a check of the file
            // size alone would not notice.
            case "one sample changed": bytes[^3] ^= 0x40; break;
            case "another rate": bytes[8] ^= 1; break;
            // The fixed seed makes the garbage the same in each run.
            default: new Random(3).NextBytes(bytes); break;
        }
        File.WriteAllBytes(file, bytes);

        string leftover = file + ".0123.part", fresh = file + ".4567.part";
        File.WriteAllText(leftover, "half a file from a run that was stopped");
        // Only age tells the two part-written files apart: the day-old one must be removed, and
        // the one just written must stay because another run may still be using it.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(fresh, "another run is writing this one now");

        Assert.Equal(rendered, new SoundCache(folder).Samples(recipe).Value);
        // The first call has to render again, and this one reads what that call left behind. The
        // size check below then proves that an emptied file was really filled again.
        Assert.Equal(rendered, new SoundCache(folder).Samples(recipe).Value);
        Assert.True(new FileInfo(file).Length > 1000);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_only_costs_the_render()
    {
        // An ordinary file occupies the path, so no folder can be created there.
        string notAFolder = Path.Combine(folder, "occupied");
        File.WriteAllText(notAFolder, "a file where the cache folder should be");

        Assert.Equal(Synthesizer.Render(Recipe()), new SoundCache(notAFolder).Samples(Recipe()).Value);
    }

    [Theory]
    [InlineData("/somewhere/cache", "/somewhere/cache/Nightward")]
    [InlineData(null, "HOME/.cache/Nightward")]
    [InlineData("", "HOME/.cache/Nightward")]
    [InlineData("relative/cache", "HOME/.cache/Nightward")]
    public void The_cache_folder_follows_XDG_CACHE_HOME_when_it_is_an_absolute_path(string? cacheHome, string expected)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // The variable lookup is passed in as a function, so the test leaves the environment of
        // the process alone. HOME in the expected text is a placeholder for the user's real home
        // folder.
        string found = SoundCache.DefaultFolder(name => name == "XDG_CACHE_HOME" ? cacheHome : null);

        Assert.Equal(expected.Replace("HOME", home), found);
    }
}
