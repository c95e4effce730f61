/*
 * Checks that SettingsFile gives back what was saved, and that it sets aside whatever it cannot
 * read and goes on with the defaults. The tests work on real files in a TemporaryFolder and
 * collect the log in a list. The last one goes through GameSetup and GameWindow, to show that the
 * window placement and the sound settings share one file without overwriting each other.
 */
using Nightward.Data;

namespace Nightward.Tests.Data;

public class SettingsFileTests
{
    [Fact]
    public void SettingsAreReadBackAsTheyWereSaved()
    {
        using var folder = new TemporaryFolder();
        var lines = new List<string>();
        SettingsFile file = SettingsFile.InFolder(folder.Path, lines.Add);
        // With no file yet, Load gives the defaults, and the empty log checked below shows that a
        // missing file is not reported as damage.
        Assert.Equal((0.8f, 1f, false, (int?)null), (file.Load().MusicVolume, file.Load().EffectsVolume, file.Load().Muted, file.Load().WindowWidth));

        var saved = new GameSettings { MusicVolume = 0.3f, EffectsVolume = 0.7f, Muted = true, WindowWidth = 1600, WindowHeight = 900, WindowX = -20, WindowY = 40, FullScreen = true };
        Assert.True(file.Save(saved));
        GameSettings read = file.Load();
        Assert.Equal(saved.ToJson(), read.ToJson());
        // Checked apart from the JSON, because a field that ToJson left out would be missing from
        // both texts above and they would still match.
        Assert.Equal((1600, 900, -20, 40, true), (read.WindowWidth, read.WindowHeight, read.WindowX, read.WindowY, read.FullScreen));
        Assert.Empty(lines);
        Assert.False(File.Exists(file.Path + ".tmp"));
    }

    [Theory]
    [InlineData("{\"musicVolume\": 0.5,", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"musicVolume\": 3}", "\"musicVolume\" is 3")]
    [InlineData("{\"muted\": \"yes\"}", "\"muted\" is \"yes\"")]
    [InlineData("{\"window\": {\"width\": 0, \"height\": 600}}", "\"window.width\" is 0")]
    [InlineData("\u0000\u0001garbage", "")]
    public void ADamagedFileIsSetAsideAndTheDefaultsAreUsed(string damaged, string named)
    {
        // The log line has to name the key and the value it refused, with a nested key written as
        // a path such as "window.width".
        using var folder = new TemporaryFolder();
        var lines = new List<string>();
        SettingsFile file = SettingsFile.InFolder(folder.Path, lines.Add);
        File.WriteAllText(file.Path, damaged);

        GameSettings settings = file.Load();

        Assert.Equal(new GameSettings().ToJson(), settings.ToJson());
        Assert.False(File.Exists(file.Path));
        // SettingsFile's own keeper is not used here; a new one for the same path works out the
        // same aside name.
        Assert.Equal(damaged, File.ReadAllText(new DamagedFileKeeper(file.Path).AsidePath(1)));
        string line = Assert.Single(lines);
        Assert.Contains(file.Path, line);
        Assert.Contains(named, line);
        Assert.Contains("using the default settings", line);
        // The next save writes a good file again.
        Assert.True(file.Save(settings));
        Assert.Equal(settings.ToJson(), file.Load().ToJson());
    }

    // A pipe would hold the game at its start for ever; a folder would fail every save.
    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("link loop")]
    public async Task AnythingButARegularFileIsSetAsideWithoutWaiting(string thing)
    {
        using var folder = new TemporaryFolder();
        var lines = new List<string>();
        SettingsFile file = SettingsFile.InFolder(folder.Path, lines.Add);
        SaveFileTests.MakeThing(thing, file.Path);

        Task<GameSettings> load = Task.Run(file.Load);
        // Waits for whichever ends first, so a load stuck on a pipe fails the test after ten
        // seconds instead of hanging the run.
        Assert.True(load == await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))), "the load did not come back");
        GameSettings settings = await load;

        Assert.Equal(new GameSettings().ToJson(), settings.ToJson());
        Assert.True(DamagedFileKeeper.AnythingAt(new DamagedFileKeeper(file.Path).AsidePath(1)));
        Assert.Contains("using the default settings", Assert.Single(lines));
        Assert.True(file.Save(settings));
        Assert.Equal(settings.ToJson(), file.Load().ToJson());
    }

    [Fact]
    public void TheWindowIsRememberedBesideTheSoundSettings()
    {
        using var folder = new TemporaryFolder();
        var runtime = GameSetup.CreateRuntime(dataFolder: folder.Path);
        Assert.Null(GameWindow.LastPlacement(runtime));
        // 0.4 is not the default of 0.8, so if Remember saved new settings instead of adding the
        // window to the stored ones, the last assertion would fail.
        SettingsFile.InFolder(folder.Path, _ => { }).Save(new GameSettings { MusicVolume = 0.4f });
        GameWindow.Remember(runtime, new Nightward.Engine.Raylib.WindowPlacement(1600, 900, 30, 60, FullScreen: true));
        Assert.Equal(new Nightward.Engine.Raylib.WindowPlacement(1600, 900, 30, 60, true), GameWindow.LastPlacement(runtime));
        Assert.Equal(0.4f, SettingsFile.InFolder(folder.Path, _ => { }).Load().MusicVolume);
    }
}
