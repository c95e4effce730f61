/*
 * Runs the game with a temporary content folder added to its own and checks which file, or which
 * entry of a file, is used. A test writes its files with Write and only then calls Game, which
 * builds the harness around the folder and keeps it in the game field for Dispose. Scenes and
 * templates are replaced file by file; materials, sounds and texts are merged entry by entry, so
 * those tests check both an entry the folder sets and one it leaves alone. The last tests check
 * that a broken file or a missing folder stops the game with a message naming the cause.
 */
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.Audio.Synthesis;
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;
using Nightward.Flow;
using Nightward.Level;
using Nightward.Tests.Data;

namespace Nightward.Tests.Content;

/// <summary>Extra content folders: their files add to the game's own, and one of the same name replaces it.</summary>
public sealed class ContentFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the files one case writes are
    /// not there for the next.
    /// </summary>
    private readonly TemporaryFolder extra = new();
    /// <summary>
    /// Set by Game so that Dispose can end the harness even when an assertion has thrown. It stays
    /// null when a test makes no harness or when building one fails.
    /// </summary>
    private GameHarness? game;

    public void Dispose()
    {
        // The game ends before the folder is deleted, because it was built on that folder's path.
        game?.Dispose();
        extra.Dispose();
    }

    /// <summary>
    /// Takes a path with forward slashes and splits it, so that the file path is put together from
    /// its parts: "scenes/Stage_2.json" becomes "scenes" and "Stage_2.json" below the extra folder.
    /// </summary>
    private void Write(string relativePath, string text)
    {
        string file = extra.Combine(relativePath.Split('/'));
        // WriteAllText does not create missing folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Stores the harness as well as returning it. Call it once per test, since Dispose ends just
    /// the harness stored last.
    /// </summary>
    private GameHarness Game(bool withExtra = true) => game = new GameHarness(extraContentFolders: withExtra ? [extra.Path] : null);

    /// <summary>
    /// The scene holds a single object, whose name serves as the mark: finding "Designer's Ward"
    /// shows that the scene came from the extra folder.
    /// </summary>
    private const string MarkedScene = """{ "objects": [ { "name": "Designer's Ward" } ] }""";

    [Fact]
    public void A_scene_of_the_same_name_replaces_the_built_in_one_and_a_template_does_so_in_every_scene()
    {
        Write("scenes/Stage_2.json", MarkedScene);
        Write("templates/Lamp.json", """
            { "name": "Lamp", "components": [ { "type": "Light", "lightType": "Point", "range": 2.5 }, { "type": "Lamp" } ] }
            """);
        GameHarness game = Game();

        game.Load("Stage_2");
        Assert.NotNull(GameObject.Find("Designer's Ward"));
        // The built-in object is gone, so the folder's scene takes the place of the whole file and
        // is not merged with it.
        Assert.Null(GameObject.Find("Ward"));

        // The game's own stage 1 now places the folder's lamp: no bulb, a short reach unless the scene sets its own.
        game.Load("Stage_1");
        Nightward.Lighting.Lamp[] lamps = GameObject.FindObjectsOfType<Nightward.Lighting.Lamp>();
        Assert.Equal(3, lamps.Length);
        Assert.All(lamps, lamp => Assert.Null(lamp.transform.Find("Bulb")));
        // The scene sets no range for this lamp, so it shows the template's 2.5. The next lamp has
        // 7 from the scene, which wins over the template.
        Assert.Equal(2.5f, GameObject.Find("Side Room Lamp")!.GetComponent<Light>()!.range);
        Assert.Equal(7f, GameObject.Find("Ward Lamp")!.GetComponent<Light>()!.range);
    }

    /// <summary>
    /// Both ways into a stage must reach the new scene: by scene name, looked up in the stage
    /// order, and by stage number.
    /// </summary>
    [Theory]
    [InlineData("map")]
    [InlineData("command line")]
    public void A_new_stage_scene_plays_in_its_slot_of_the_stage_order(string entry)
    {
        Write("scenes/Stage_4.json", MarkedScene);
        GameHarness game = Game();
        DataManager data = DataManager.Instance!;
        // Checked first because both entries below rely on slot 4 of the stage order holding the
        // name of the scene just written.
        Assert.Equal("Stage_4", data.stageList[4]);

        if (entry == "map")
        {
            // As the stage select map enters a stage: through the stage loader that falls back to the map.
            data.nowStage = 4;
            StageScenes.Load(data.stageList[data.nowStage]);
            // Load is followed by one frame so that the scene change has happened before the
            // active scene is read.
            game.Frames(1);
        }
        else
        {
            game.StartStage(4);
        }

        Assert.Equal("Stage_4", game.Runtime.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("Designer's Ward"));
    }

    [Fact]
    public void Without_the_folder_stage_4_plays_the_games_own_scene_or_leads_back_to_the_map()
    {
        GameHarness game = Game(withExtra: false);
        StageScenes.Load(DataManager.Instance!.stageList[4]);
        game.Frames(1);
        // The expected scene depends on whether the game's own content has a Stage_4, so the test
        // holds in either case.
        string expected = game.Library.HasScene("Stage_4") ? "Stage_4" : StageScenes.MapScene;
        Assert.Equal(expected, game.Runtime.Scenes.ActiveScene.name);
        Assert.Null(GameObject.Find("Designer's Ward"));
    }

    [Fact]
    public void Materials_sounds_and_texts_merge_entry_by_entry_with_the_folder_winning()
    {
        // Only WardWall is given here. WardFloor is left out on purpose for the check below that
        // entries the folder does not name keep the game's own version.
        Write("materials.json", """{ "WardWall": { "shader": "Lit", "color": "#ff0000" } }""");
        Write("sounds/sounds.json", """
            { "sounds": {
                "doorOpen": { "layers": [ { "source": "sine", "frequency": 440, "duration": 0.05 } ] },
                "designerBell": { "sequences": [ { "instrument": "bell", "notes": [ [880, 0, 0.002, 1.0] ] } ] } } }
            """);
        Write("texts/hints.json", """{ "en": { "walk": "Walk, designer." } }""");
        Write("texts/screens.json", """{ "news1": { "en": "Designer news", "ko": "뉴스", "ja": "ニュース" } }""");
        Write("texts/story.json", """{ "en": { "4": "A designer's stage." } }""");
        GameHarness game = Game();
        IReadOnlyList<string> folders = game.Library.Folders;

        game.Load("Stage_1");
        GameObject ward = GameObject.Find("Ward")!;
        MeshRenderer wall = ward.transform.Children.First(child => child.gameObject.name.StartsWith("Wall")).gameObject.GetComponent<MeshRenderer>()!;
        MeshRenderer floor = ward.transform.Children.First(child => child.gameObject.name.StartsWith("Floor")).gameObject.GetComponent<MeshRenderer>()!;
        // The colour #ff0000 has red at 255 of 255 and the other two at 0, which gives 1, 0, 0.
        Assert.Equal(new Color(1f, 0f, 0f), wall.sharedMaterial!.color);
        Assert.Equal("WardFloor", floor.sharedMaterial!.name);

        var doorOpen = GameSounds.Clip(folders, "doorOpen")!;
        // The folder's recipe lasts 0.05 seconds, so with the tolerance the clip is at most 0.07
        // long. The game's own doorOpen is checked below to be longer than 0.2, so the length
        // tells the two apart.
        Assert.Equal(0.05f, doorOpen.length, 0.02f);
        // A new sound may play the game's own instruments.
        Assert.NotNull(GameSounds.Clip(folders, "designerBell"));
        Assert.NotNull(GameSounds.Clip(folders, "doorClose"));
        // Passing just the game's own folder leaves the extra one out and gives the built-in
        // sound.
        Assert.True(GameSounds.Clip([GameSetup.ContentFolder], "doorOpen")!.length > 0.2f);

        Dictionary<string, string> hints = HintTexts.Load(folders, SystemLanguage.English);
        Assert.Equal("Walk, designer.", hints["walk"]);
        Assert.Equal("Find the way out.", hints["exit"]);
        Assert.Equal("Designer news", ScreenTexts.Get(folders, "news1", SystemLanguage.English));
        // The folder sets news1 but not news2, so news2 must read the same with and without it.
        Assert.Equal(ScreenTexts.Get([GameSetup.ContentFolder], "news2", SystemLanguage.English), ScreenTexts.Get(folders, "news2", SystemLanguage.English));
        List<string> story = StoryTexts.Load(folders, SystemLanguage.English);
        Assert.Equal("A designer's stage.", story[4]);
        // The folder's story file holds row 4 alone. Row 3 must still be the game's, although the
        // file has an "en" section of its own.
        Assert.Equal(StoryTexts.Load([GameSetup.ContentFolder], SystemLanguage.English)[3], story[3]);
        // The merged row must also reach the running game through its data manager, not just a
        // direct call to the loader.
        Assert.Equal("A designer's stage.", DataManager.Instance!.stageNameList[4]);
    }

    [Fact]
    public void Sounds_missing_from_the_cache_render_at_set_up_and_those_it_keeps_are_read_once_the_first_frame_is_done()
    {
        // Two sounds of this test's own, which nothing else renders or reads.
        Write("sounds/sounds.json", """
            { "sounds": {
                "keptChime": { "layers": [ { "source": "sine", "frequency": 611.5, "duration": 0.05 } ] },
                "newChime": { "layers": [ { "source": "sine", "frequency": 733.25, "duration": 0.05 } ] } } }
            """);
        // An earlier run left the first in the cache folder.
        SoundRecipe kept = SoundLibrary.Load(extra.Combine("sounds", "sounds.json")).Recipe("keptChime");
        // Reading Value makes the samples now, so keptChime is in the cache folder before the game
        // is set up and newChime is the one still to be rendered.
        _ = new SoundCache(GameSounds.CacheFolder).Samples(kept).Value;

        GameHarness game = Game();
        IReadOnlyList<string> folders = game.Library.Folders;
        AudioClip keptClip = GameSounds.Clip(folders, "keptChime")!, newClip = GameSounds.Clip(folders, "newChime")!;

        // The clip becomes ready in the background, so the test polls it. SpinUntil returns false
        // after 30 seconds, which fails the test instead of hanging it.
        Assert.True(SpinWait.SpinUntil(() => newClip.IsReady, TimeSpan.FromSeconds(30)), "the sound the cache lacked was not rendered at set-up");
        // This has to stay ahead of Frames(1), because finishing the first frame is what lets the
        // kept sound be read.
        Assert.False(keptClip.IsReady, "the kept sound was read before the first frame");
        game.Frames(1);
        Assert.True(SpinWait.SpinUntil(() => keptClip.IsReady, TimeSpan.FromSeconds(30)), "the kept sound was not read after the first frame");
        Assert.Equal(0.05f, keptClip.length, 0.02f);
    }

    [Theory]
    [InlineData("scenes/Stage_4.json", """{ "objects": [ { "name": "Ward", "components": [ { "type": "NoSuchThing" } ] } ] }""", "unknown component 'NoSuchThing'")]
    [InlineData("scenes/Stage_4.json", """{ "objects": [ """, "not valid JSON")]
    [InlineData("templates/Key.json", """{ "name": "Key", "bogus": 1 }""", "unknown object setting")]
    [InlineData("materials.json", """{ "WardWall": { "color": "red" } }""", "expected a colour")]
    [InlineData("texts/hints.json", """{ "en": { "walk": 3 } }""", "a hint is a text")]
    [InlineData("texts/story.json", """{ "en": { "40": "Too far." } }""", "expected a stage number")]
    [InlineData("sounds/sounds.json", """{ "sounds": { "doorOpen": { "layers": [ { "source": "kazoo" } ] } } }""", "kazoo")]
    public void A_fault_in_an_extra_folder_names_that_folders_file(string relativePath, string text, string problem)
    {
        Write(relativePath, text);
        string file = extra.Combine(relativePath.Split('/'));
        // The steps inside read the different kinds of content in turn. The first one to meet the
        // broken file throws and the rest do not run, so one body serves all the cases, and
        // ThrowsAny accepts whichever exception type comes.
        Exception fault = Assert.ThrowsAny<Exception>(() =>
        {
            GameHarness game = Game();
            IReadOnlyList<string> folders = game.Library.Folders;
            game.StartStage(3);
            HintTexts.Load(folders, SystemLanguage.English);
            GameSounds.Clip(folders, "doorOpen");
            game.Load("Stage_4");
        });

        Assert.True(fault is ContentException or SoundRecipeException, $"{fault.GetType().Name}: {fault.Message}");
        // The message must begin with the full path of the extra folder's file, followed by a
        // colon or comma and a space. Escape is needed because a path holds characters, such as
        // dots, that mean something else in a pattern.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(file) + "[:,] ", fault.Message);
        Assert.Contains(problem, fault.Message);
    }

    [Fact]
    public void A_content_folder_that_is_not_there_is_refused()
    {
        // The path is made but the folder is not. The runtime is created directly because the
        // refusal is expected during set-up, before any scene is loaded.
        var error = Assert.Throws<ArgumentException>(() => GameSetup.CreateRuntime(extraContentFolders: [extra.Combine("missing")]));
        Assert.Contains("--content-dir", error.Message);
    }
}
