/*
 * Renders the game's sounds to WAV files for a person to listen to, and reports how long each
 * took. The attribute decides when the test is constructed whether it runs, and the test then
 * reads the folder from the same variable. Sounds are first rendered in memory for timing, then
 * written and checked by file size.
 */
using System.Diagnostics;
using Nightward.Engine.Audio.Synthesis;
using Xunit.Abstractions;

namespace Nightward.Engine.Tests.Audio;

/// <summary>Runs only when NIGHTWARD_SOUND_FOLDER names a folder: renders every game sound there
/// as WAV for listening.</summary>
public sealed class SoundExportFactAttribute : FactAttribute
{
    public const string Variable = "NIGHTWARD_SOUND_FOLDER";

    public SoundExportFactAttribute()
    {
        // A Skip text that is not null makes xUnit report the test as skipped with this reason.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"set {Variable} to a folder to render the game's sounds as WAV files";
    }
}

public class SoundExport(ITestOutputHelper output)
{
    [SoundExportFact]
    public void Render_every_game_sound_to_wav()
    {
        string folder = Environment.GetEnvironmentVariable(SoundExportFactAttribute.Variable)!;
        SoundLibrary library = SoundLibrary.Load(RepositoryFiles.SoundsFile);

        // One render before the clocks start keeps first-call costs out of the figures.
        library.Render("footstep1");
        var total = Stopwatch.StartNew();
        foreach (string name in library.Names)
        {
            var clock = Stopwatch.StartNew();
            library.Render(name);
            output.WriteLine($"{name,-16} rendered in {clock.Elapsed.TotalMilliseconds,6:F1} ms");
        }
        output.WriteLine($"rendered {library.Names.Count} sounds in {total.Elapsed.TotalMilliseconds:F0} ms");

        library.RenderAllToWav(folder);
        foreach (string name in library.Names)
        {
            SoundRecipe recipe = library.Recipe(name);
            var file = new FileInfo(Path.Combine(folder, name + ".wav"));
            Assert.True(file.Exists, file.FullName);
            // A 44-byte header is followed by two bytes per sample, so 44100 samples make 88244
            // bytes.
            Assert.Equal(44 + 2 * library.Render(name).Length, file.Length);
            output.WriteLine($"{name,-16} {(file.Length - 44) / 2.0 / recipe.SampleRate,6:F2} s  {recipe.SampleRate} Hz");
        }
    }
}
