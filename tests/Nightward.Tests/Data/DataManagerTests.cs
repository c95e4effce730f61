/*
 * Checks the game's one data manager: how DataManager.Instance finds or makes it, how long it
 * lives, the texts and stage order it holds, and its saves. NewGame builds a runtime on a
 * temporary data folder and DataManager.Instance then answers for the runtime current on the
 * calling thread, so a test creates its game before it touches the accessor. Frames are run by
 * hand where an effect is due only in a frame. Dispose clears the thread's current runtime and
 * removes the folder, so that nothing carries over to the next test.
 */
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Content;

namespace Nightward.Tests.Data;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// The name of the object the accessor makes for itself. Managers placed by a scene have other
    /// names, so counting this one shows whether the accessor made any.
    /// </summary>
    private const string SingletonName = "(singleton) DataManager";

    /// <summary>
    /// Shared by the games a single test creates, which is how a save from one run can be found by
    /// the next.
    /// </summary>
    private readonly TemporaryFolder folder = new();
    private readonly List<string> warnings = [];

    public void Dispose()
    {
        // The current runtime belongs to the thread, and the thread may run another test after
        // this one.
        Runtime.ClearCurrent();
        folder.Dispose();
    }

    /// <summary>
    /// Creates a game in the given language. Without a content folder it uses the game's own
    /// content; a folder given here is used in its place, which is how the broken story files are
    /// tested.
    /// </summary>
    private Runtime NewGame(SystemLanguage language = SystemLanguage.English, string? contentFolder = null)
    {
        Runtime runtime = GameSetup.CreateRuntime(language: language, dataFolder: folder.Path, contentFolder: contentFolder);
        runtime.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning) warnings.Add(text.ToString());
        };
        // Scenes A, B and C are built in code with one object each, so that tests can change
        // scenes without scene files.
        foreach (string name in new[] { "A", "B", "C" }) GameSetup.Library(runtime).CodeScenes[name] = _ => [new GameObject(name + " object")];
        return runtime;
    }

    /// <summary>
    /// Destroyed objects are left out, so the count covers those still living.
    /// </summary>
    private static int ObjectsNamed(Runtime runtime, string name) => runtime.Objects.All.Count(item => item.name == name && !item.IsDestroyed);

    [Fact]
    public void First_use_makes_one_surviving_manager_and_every_later_use_returns_it()
    {
        Runtime runtime = NewGame();
        // Creating a game does not make the manager; the first use of the accessor does.
        Assert.Equal(0, ObjectsNamed(runtime, SingletonName));

        DataManager first = DataManager.Instance!;
        Assert.Equal(SingletonName, first.gameObject.name);
        // Scene A comes twice, so returning to an earlier scene is covered as well as entering a
        // new one.
        foreach (string scene in new[] { "A", "B", "A", "C" })
        {
            runtime.Scenes.LoadSceneNow(scene);
            runtime.Frame(1f / 30f);
            Assert.Same(first, DataManager.Instance);
        }

        Assert.Equal(1, ObjectsNamed(runtime, SingletonName));
        Assert.Equal(runtime.Scenes.PersistentScene, first.gameObject.scene);
        // Counts by component instead of by name, which would also catch a second manager on an
        // object with another name.
        Assert.Equal(1, runtime.Objects.All.Count(item => item.GetComponent<DataManager>() != null));
    }

    [Fact]
    public void With_two_managers_placed_in_the_scene_it_returns_one_of_them_and_makes_none()
    {
        Runtime runtime = NewGame();
        // Filled by the scene builder below, so it stays empty until the scene is loaded.
        DataManager[] placed = [];
        GameSetup.Library(runtime).CodeScenes["Two"] = _ =>
        {
            var first = new GameObject("Manager 1");
            var second = new GameObject("Manager 2");
            placed = [first.AddComponent<DataManager>(), second.AddComponent<DataManager>()];
            return [first, second];
        };
        runtime.Scenes.LoadSceneNow("Two");

        DataManager found = DataManager.Instance!;

        // Either manager will do. What matters is that the next call gives the same one.
        Assert.Contains(found, placed);
        Assert.Same(found, DataManager.Instance);
        Assert.Equal(0, ObjectsNamed(runtime, SingletonName));
        // A manager that was found stays in its scene and is not moved to the persistent one, so
        // it ends when that scene does.
        Assert.NotEqual(runtime.Scenes.PersistentScene, found.gameObject.scene);
    }

    [Fact]
    public void A_manager_placed_in_a_scene_ends_with_it_and_the_next_use_makes_a_surviving_one()
    {
        Runtime runtime = NewGame();
        GameSetup.Library(runtime).CodeScenes["Placed"] = _ =>
        {
            var holder = new GameObject("Manager");
            holder.AddComponent<DataManager>();
            return [holder];
        };
        runtime.Scenes.LoadSceneNow("Placed");
        DataManager placed = DataManager.Instance!;

        // Loading another scene ends "Placed" and its manager with it. Unlike the loss of the
        // surviving manager, this must not stop the accessor from making a new one.
        runtime.Scenes.LoadSceneNow("A");

        DataManager made = DataManager.Instance!;
        Assert.NotSame(placed, made);
        Assert.Equal(SingletonName, made.gameObject.name);
    }

    [Fact]
    public void Once_the_surviving_manager_is_destroyed_it_returns_nothing_and_makes_nothing()
    {
        Runtime runtime = NewGame();
        DataManager manager = DataManager.Instance!;
        Assert.False(DataManager.applicationIsQuitting);

        GameObject.Destroy(manager.gameObject);
        // The destruction is carried out in the frame, so one has to run before the results are
        // checked.
        runtime.Frame(1f / 30f);

        Assert.True(DataManager.applicationIsQuitting);
        Assert.Null(DataManager.Instance);
        // Asked a second time to show that the first empty answer did not lead to a manager being
        // made.
        Assert.Null(DataManager.Instance);
        Assert.Equal(0, ObjectsNamed(runtime, SingletonName));
    }

    [Fact]
    public void Each_game_on_the_thread_has_its_own_manager_and_its_own_quitting()
    {
        Runtime first = NewGame();
        DataManager firstManager = DataManager.Instance!;
        // The newer game becomes the current one, so the accessor now answers for it.
        Runtime second = NewGame();
        DataManager secondManager = DataManager.Instance!;
        Assert.NotSame(firstManager, secondManager);

        GameObject.Destroy(secondManager.gameObject);
        second.Frame(1f / 30f);
        Assert.Null(DataManager.Instance);

        // Back in the first game the accessor works again, which shows that the quitting state of
        // the second was not shared.
        first.MakeCurrent();
        Assert.Same(firstManager, DataManager.Instance);
        Assert.Equal(1, ObjectsNamed(first, SingletonName));
    }

    [Fact]
    public void Games_on_two_threads_at_once_each_keep_their_own_manager()
    {
        // Holds both threads until each has its game, so that their first uses of the accessor
        // fall as close together as possible.
        using var start = new Barrier(2);
        string? failure = null;
        void Play()
        {
            try
            {
                using var data = new TemporaryFolder();
                // Created on the thread that uses it, because a runtime is current only for its
                // own thread.
                Runtime runtime = GameSetup.CreateRuntime(dataFolder: data.Path);
                start.SignalAndWait();
                DataManager mine = DataManager.Instance!;
                for (int round = 0; round < 2000; round++)
                {
                    DataManager? seen = DataManager.Instance;
                    // The identity check comes first: if the accessor gave null, it fails there
                    // and the null is not used to reach gameObject.
                    if (!ReferenceEquals(seen, mine) || !runtime.Objects.All.Contains(seen.gameObject))
                        throw new InvalidOperationException($"round {round}: the accessor gave another game's manager");
                }
                if (ObjectsNamed(runtime, SingletonName) != 1) throw new InvalidOperationException("more than one manager was made");
            }
            catch (Exception error)
            {
                // An exception that left the thread would end the test process, so its message is
                // kept for the test's own thread to check after the joins.
                failure = error.Message;
                // Takes this thread out of the barrier. If it failed before reaching it, the other
                // thread would otherwise wait for ever.
                start.RemoveParticipant();
            }
            finally
            {
                Runtime.ClearCurrent();
            }
        }

        var threads = new[] { new Thread(Play), new Thread(Play) };
        foreach (Thread thread in threads) thread.Start();
        foreach (Thread thread in threads) thread.Join();

        Assert.Null(failure);
    }

    /// <summary>
    /// Chinese and Other have no texts of their own here and get the English ones. Row 0 is the
    /// same in Korean and Japanese.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "공백", "오늘 밤 이곳에서 탈출한다", "이제 그것들과의 전쟁이다")]
    [InlineData(SystemLanguage.Japanese, "공백", "今夜、ここから脱出する。", "必ず生き残る。")]
    [InlineData(SystemLanguage.English, "Empty", "I'm gonna escape from this madness tonight.", "I will survive.")]
    [InlineData(SystemLanguage.Chinese, "Empty", "I'm gonna escape from this madness tonight.", "I will survive.")]
    [InlineData(SystemLanguage.Other, "Empty", "I'm gonna escape from this madness tonight.", "I will survive.")]
    public void The_story_lines_follow_the_system_language(SystemLanguage language, string row0, string row1, string row27)
    {
        NewGame(language);

        List<string> rows = DataManager.Instance!.stageNameList;

        Assert.Equal(28, rows.Count);
        Assert.Equal((row0, row1, row27), (rows[0], rows[1], rows[27]));
        // Row 0 is left out because its exact text is checked above.
        Assert.All(rows.Skip(1), row => Assert.False(string.IsNullOrWhiteSpace(row)));
    }

    [Fact]
    public void Rows_13_and_17_read_the_same_in_every_language_and_the_others_are_translated()
    {
        var tables = new[] { SystemLanguage.English, SystemLanguage.Korean, SystemLanguage.Japanese }
            .Select(language => StoryTexts.Load([GameSetup.ContentFolder], language))
            .ToArray();

        // One distinct text among the three tables means that they agree on the row.
        foreach (int row in new[] { 13, 17 }) Assert.Single(tables.Select(table => table[row]).Distinct());
        // Starts at 1 because row 0 is shared by Korean and Japanese and would give 2 distinct
        // texts, not 3.
        for (int row = 1; row < StoryTexts.RowCount; row++)
        {
            if (row is 13 or 17) continue;
            Assert.Equal(3, tables.Select(table => table[row]).Distinct().Count());
        }
    }

    /// <summary>
    /// A stage's number is not the number in its scene name: stage 5 plays Stage_34 and stage 12
    /// plays Stage_10. Code that needs a scene has to go through the table.
    /// </summary>
    [Theory]
    [InlineData(0, "Stage")]
    [InlineData(1, "Stage_1")]
    [InlineData(5, "Stage_34")]
    [InlineData(12, "Stage_10")]
    [InlineData(20, "Stage_26")]
    [InlineData(26, "Stage_36")]
    [InlineData(27, "Stage_37")]
    [InlineData(28, "Stage_End")]
    public void The_stage_order_table_names_each_stages_scene(int stage, string scene)
    {
        NewGame();

        List<string> order = DataManager.Instance!.stageList;

        Assert.Equal(29, order.Count);
        Assert.Equal(scene, order[stage]);
        // As many distinct names as entries means that no scene is listed twice.
        Assert.Equal(29, order.Distinct().Count());
    }

    [Theory]
    [InlineData(null, "the story texts are missing")]
    [InlineData("{ \"en\": [", "not valid JSON")]
    [InlineData("{ \"en\": [], \"ko\": [], \"ja\": [] }", "expected 28 rows")]
    [InlineData("[]", "expected an object")]
    public void A_missing_or_broken_story_file_is_a_content_fault_naming_the_file(string? contents, string problem)
    {
        string content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "texts"));
        string file = Path.Combine(content, "texts", "story.json");
        // For the null case the texts folder exists but the file does not.
        if (contents != null) File.WriteAllText(file, contents);
        Runtime runtime = NewGame(contentFolder: content);

        // The runtime itself is created without trouble; the story file is read when the first use
        // makes the manager, so that is where the fault appears.
        var error = Assert.Throws<ContentException>(() => DataManager.Instance);

        Assert.Contains(file, error.Message);
        Assert.Contains(problem, error.Message);
        // The failed start must not leave an active manager behind for later code to find.
        Assert.Equal(0, runtime.Objects.All.Count(item => item.activeInHierarchy && item.GetComponent<DataManager>() != null));
    }

    [Fact]
    public void A_wrong_row_names_the_language_and_the_row()
    {
        string content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "texts"));
        string[] rows = Enumerable.Range(0, 28).Select(row => $"\"line {row}\"").ToArray();
        string good = "[" + string.Join(",", rows) + "]";
        // A bare number where a text belongs. The good list was joined before this change, so the
        // fault is in the Japanese rows alone.
        rows[9] = "9";
        File.WriteAllText(Path.Combine(content, "texts", "story.json"), $"{{ \"en\": {good}, \"ko\": {good}, \"ja\": [{string.Join(",", rows)}] }}");
        NewGame(SystemLanguage.English, content);

        var error = Assert.Throws<ContentException>(() => DataManager.Instance);

        // The game runs in English, yet the Japanese fault is reported, so the rows of the other
        // languages are checked too.
        Assert.Equal("ja[9]", error.Field);
    }

    [Fact]
    public void Before_its_first_frame_the_manager_sets_30_frames_per_second()
    {
        Runtime runtime = NewGame();
        _ = DataManager.Instance;
        // Making the manager is not enough to change the rate; the next frame does it.
        Assert.NotEqual(30, runtime.Clock.TargetFrameRate);

        runtime.Frame(1f / 30f);

        Assert.Equal(30, runtime.Clock.TargetFrameRate);
    }

    [Fact]
    public void Before_a_load_beforeStage_is_0_and_a_load_without_a_save_gives_the_first_start_values()
    {
        NewGame();
        DataManager manager = DataManager.Instance!;
        // A new manager starts with beforeStage at 0. Loading without a save changes that value to
        // 1 and leaves the other four as they are.
        Assert.Equal((1, 0, 0, 0, 0), (manager.clearStage, manager.nowStage, manager.beforeStage, manager.lightMax, manager.lightControl));

        manager.Load();

        Assert.Equal((1, 0, 1, 0, 0), (manager.clearStage, manager.nowStage, manager.beforeStage, manager.lightMax, manager.lightControl));
        // Loading only reads: finding no save does not create one.
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void A_save_comes_back_in_the_next_run_of_the_game()
    {
        NewGame();
        DataManager manager = DataManager.Instance!;
        (manager.clearStage, manager.nowStage, manager.beforeStage, manager.lightMax, manager.lightControl) = (14, 13, 13, 1, 1);
        manager.Save();
        // Ends the first run on this thread. The next game uses the same data folder, so the save
        // is all that links the two.
        Runtime.ClearCurrent();

        NewGame();
        DataManager next = DataManager.Instance!;
        next.Load();

        Assert.NotSame(manager, next);
        Assert.Equal((14, 13, 13, 1, 1), (next.clearStage, next.nowStage, next.beforeStage, next.lightMax, next.lightControl));
        Assert.Equal([SaveFile.FileName], folder.FileNames());
    }

    [Fact]
    public void InitGameData_sets_the_first_start_values_without_saving()
    {
        NewGame();
        DataManager manager = DataManager.Instance!;
        (manager.clearStage, manager.nowStage, manager.beforeStage, manager.lightMax, manager.lightControl) = (20, 19, 19, 1, 1);

        manager.InitGameData();

        // These are the same values that a load without a save gives.
        Assert.Equal((1, 0, 1, 0, 0), (manager.clearStage, manager.nowStage, manager.beforeStage, manager.lightMax, manager.lightControl));
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_as_a_warning()
    {
        // A file stands where the data folder should be, so nothing can be written below that
        // path.
        string notAFolder = Path.Combine(folder.Path, "occupied");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        // Created directly because NewGame uses the test's own folder as the data folder; for the
        // same reason the warnings have to be collected again here.
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: notAFolder);
        runtime.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning) warnings.Add(text.ToString());
        };

        // The failure must not throw out of Save, or the game would stop because of it.
        DataManager.Instance!.Save();

        Assert.Contains(warnings, line => line.Contains("Could not save the game"));
    }
}
