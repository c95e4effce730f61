/*
 * Opens the stage map on a prepared save and checks the row of doors, its scrolling and gliding,
 * and the way into a stage by tap, click or keys. Open writes the save and queues the input before
 * the load. The doors are children of the map, 1.5 units apart towards negative x, so the map's
 * own x grows as higher stages come to the middle. nowStage stays 0 until a door is entered, which
 * is how the tests tell a tap from a scroll.
 */
using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Hosting;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.StageSelect;

namespace Nightward.Tests.Screens;

public class StageMapTests
{
    /// <summary>The stage select map opened on a save with the given progress, with scripted fingers.</summary>
    private static GameHarness Open(int clearStage, int beforeStage, IReadOnlyList<InputEvent>? input = null)
    {
        var game = new GameHarness();
        // The save has to be written before the load, so that the map builds its doors from it.
        game.Save(GameHarness.Values(clearStage, 3, beforeStage, 0, 0));
        if (input != null) game.Play(input);
        game.Load("Stage");
        return game;
    }

    private static StageSelectMap Map() => GameObject.Find("Stage Map")!.GetComponent<StageSelectMap>()!;

    private static float RootX() => Map().transform.position.X;

    /// <summary>A finger that goes down on the row at x and slides along it to x + distance over the given seconds.</summary>
    private static InputEvent Slide(float at, float x, float distance, float seconds = 0.4f) =>
        new(at, InputEventKind.Drag) { Point = new Vector2(x, 0.7f), EndPoint = new Vector2(x + distance, 0.7f), Until = at + seconds };

    /// <summary>
    /// Taps and slides give their points in world units, at the height of the doors; the Click
    /// events further down use window pixels.
    /// </summary>
    private static InputEvent Tap(float at, float x) => new(at, InputEventKind.Tap) { Point = new Vector2(x, 0.7f) };

    /// <summary>The row as (world x, name, label), left in creation order.</summary>
    private static List<(float x, string name, string label, bool bold)> Row()
    {
        var row = new List<(float, string, string, bool)>();
        foreach (Transform child in Map().transform.Children)
        {
            TextMesh label = child.gameObject.GetComponentInChildren<TextMesh>()!;
            // Rounding to three places lets the tests compare positions such as -1.5 exactly,
            // whatever small error the transforms carry.
            row.Add((MathF.Round(child.position.X, 3), child.gameObject.name, label.text, label.bold));
        }
        return row;
    }

    [Fact]
    public void ANewSaveShowsStageOneAndTheLockedDoor()
    {
        using GameHarness game = Open(clearStage: 1, beforeStage: 1);
        // From the left of the list: start door, stage 1, locked door, end door. A child named "0"
        // leads nowhere, while any other name is the number of its stage.
        Assert.Equal([(1.5f, "0", "", false), (0f, "1", "1", true), (-1.5f, "0", "?", false), (-3f, "0", "", false)], Row());
        Assert.Equal(0, game.Data.nowStage);
        game.Frames(1);
        // Stage 1 already stands at x 0, so there is no distance to glide.
        Assert.False(Map().gliding);
        Assert.Equal(0f, RootX());
        Assert.True(GameObject.Find("ExitButton")!.activeInHierarchy);
    }

    [Fact]
    public void DoorsThatLeadNowhereAreBarredDarkAndTheNumbersAreInTheGamesTypeface()
    {
        using GameHarness game = Open(clearStage: 3, beforeStage: 1);
        foreach (Transform block in Map().transform.Children)
        {
            bool opens = block.gameObject.name != "0";
            Transform hinge = block.Find("Front")!.Find("Hinge")!;
            // The bar and the window with its doorway exclude each other: a door shows one or the
            // other, never both.
            Assert.Equal(!opens, hinge.Find("Locked")!.gameObject.activeSelf);
            Assert.Equal(opens, hinge.Find("Window")!.gameObject.activeSelf);
            Assert.Equal(opens, block.Find("Front")!.Find("Doorway")!.gameObject.activeSelf);
            Assert.Equal("en", block.gameObject.GetComponentInChildren<TextMesh>()!.font?.name);
        }
    }

    [Theory]
    [InlineData(26, 26, true)]
    [InlineData(27, 26, false)]
    public void AFullerSaveShowsEveryOpenStage(int clearStage, int scrollIndex, bool lockedDoor)
    {
        using GameHarness game = Open(clearStage, beforeStage: 1);
        var row = Row();
        int numbered = Math.Min(clearStage, 27);
        // Start and end doors are there in both cases, and the locked door only while a stage is
        // still closed: 26 + 3 and 27 + 2 both give 29.
        Assert.Equal(numbered + (lockedDoor ? 3 : 2), row.Count);
        // The start door takes index 0, so a stage's index in the row equals its number; stage 3
        // stands at 2 * -1.5 = -3.
        for (int stage = 1; stage <= numbered; stage++)
            Assert.Equal(((stage - 1) * -1.5f, stage.ToString(), stage.ToString(), true), row[stage]);
        if (lockedDoor) Assert.Equal((26 * -1.5f, "0", "?", false), row[27]);
        Assert.Equal((-40.5f, "0", "", false), row[^1]);
        Assert.Equal(scrollIndex, Map().stage);

        // Scrolled hard past the far end, the row stops at the last door before the end.
        game.Frames(1);
        // The row can travel 26 * 1.5 = 39 units in both cases, so 60 overshoots. The row must
        // stop exactly at the limit and drop the distance left over, or it would go on pushing
        // against the end.
        Map().autoMoveDistance = 60f;
        game.Frames(2);
        Assert.Equal(scrollIndex * 1.5f, RootX());
        Assert.Equal(0f, Map().autoMoveDistance);
        Map().autoMoveDistance = -60f;
        game.Frames(2);
        Assert.Equal(0f, RootX());
    }

    public static TheoryData<int> EveryStage() => new(Enumerable.Range(1, 27));

    [Theory]
    [MemberData(nameof(EveryStage))]
    public void WithEveryStageOpenEachDoorEntersItsOwnStage(int stage)
    {
        // The map glides to the door played last within a second; then that door, now in the middle, is tapped.
        using GameHarness game = Open(clearStage: 27, beforeStage: stage, [Tap(1.5f, 0f)]);
        // The expected scene comes from StageOrder, because a stage's number need not match the
        // number in its scene's name.
        Assert.Equal(DataManager.StageOrder[stage], game.RunUntilNextScene(6f));
        Assert.Equal(stage, game.Data.nowStage);
        // Two frames let the stage start, so that finding the player shows a playable scene and
        // not just a load.
        game.Frames(2);
        Assert.NotNull(GameObject.FindWithTag(GameTags.Player));
    }

    [Fact]
    public void TheMapGlidesToTheStagePlayedLastInOneSecond()
    {
        using GameHarness game = Open(clearStage: 8, beforeStage: 5);
        // Door 5 stands four places along: 4 * 1.5 = 6 units.
        Assert.Equal(6f, Map().stageDistance);
        game.Seconds(0.5f);
        // Half the time covers half the way, so the glide runs at an even speed.
        Assert.InRange(RootX(), 2.9f, 3.1f);
        Assert.True(Map().gliding);
        game.Seconds(0.5f);
        Assert.Equal(6f, RootX());
        Assert.False(Map().gliding);
    }

    /// <summary>
    /// The limit between tap and scroll lies between 0.4 and 0.6 units. The slides start at -1.9
    /// and -2.1, and both end at -1.5, where door 2 stands.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 2, 0f)]
    [InlineData(0.6f, 0, 0.6f)]
    public void AShortSlideIsATapAndALongerOneScrolls(float slide, int enteredStage, float scrolled)
    {
        // The finger comes down left of door 2 and lifts on it.
        using GameHarness game = Open(clearStage: 5, beforeStage: 1, [Slide(1.5f, -1.5f - slide, slide)]);
        game.Seconds(2.5f);
        Assert.Equal(enteredStage, game.Data.nowStage);
        Assert.Equal(enteredStage != 0, Map().entering);
        // A tap must leave the row exactly where it was. After a scroll the upper bound is wide,
        // since the row coasts on once the finger lifts.
        if (scrolled == 0f) Assert.Equal(0f, RootX());
        else Assert.InRange(RootX(), scrolled - 0.05f, scrolled + 1.2f);
        if (enteredStage != 0) Assert.Contains("Info: 2", game.LogLines);
    }

    [Fact]
    public void AReleasedDragCoastsAboutFourUnitsAfterALastMoveOfAFifth()
    {
        using GameHarness game = Open(clearStage: 12, beforeStage: 1);
        game.Frames(2);
        // Setting the leftover move by hand stands for a drag just released. The row then travels
        // about twenty times that move, 0.2 * 20 = 4, and the twelve open stages leave it room to
        // do so without meeting the end.
        Map().autoMoveDistance = 0.2f;
        game.Seconds(8f);
        Assert.InRange(RootX(), 3.95f, 4.0f);
        // The coasting ends at exactly zero and does not creep on by ever smaller moves.
        Assert.Equal(0f, Map().autoMoveDistance);
    }

    [Fact]
    public void ADragReleasedWithMovementLeftKeepsTheRowSliding()
    {
        using GameHarness game = Open(clearStage: 12, beforeStage: 1, [Slide(1.5f, 0f, 2.4f, 0.3f)]);
        // The finger lifts at 1.8 s, having pulled the row about 2.4 units along with it.
        game.Seconds(1.5f + 0.3f);
        float atRelease = RootX();
        Assert.InRange(atRelease, 2f, 2.5f);
        game.Seconds(3f);
        Assert.True(RootX() > atRelease + 1f, $"the row coasted from {atRelease} to {RootX()}");
        Assert.Equal(0, game.Data.nowStage);
    }

    [Fact]
    public void TappingADoorOpensItFadesTheMapAndEntersTheStage()
    {
        using GameHarness game = Open(clearStage: 3, beforeStage: 1, [Tap(1.5f, 0f)]);
        game.EmptyScene("Stage_1");
        // Two frames past the tap's time are enough for the map to have taken it.
        game.Seconds(1.5f + 2 * game.FrameTime);
        Assert.Equal(1, game.Data.nowStage);
        Assert.True(Map().entering);
        var tap = Assert.Single(game.Sounds("blockTap"));
        Animator door = GameObject.Find("1")!.GetComponent<Animator>()!;

        // Now about 0.9 s after the tap, with the door still shut; the next 0.2 s cross the
        // one-second mark at which it opens.
        game.Seconds(0.9f);
        Assert.Empty(game.Sounds("blockOpen"));
        Assert.False(door.GetBool("Open"));
        game.Seconds(0.2f);
        var open = Assert.Single(game.Sounds("blockOpen"));
        // The tap's own frame counts towards the sequence's clock, so each step may come a frame early.
        Assert.InRange(open.Time - tap.Time, 1f - 1.5f * game.FrameTime, 1f + game.FrameTime);
        Assert.True(door.GetBool("Open"));

        Image panel = GameObject.Find("FadeOutPanel")!.GetComponent<Image>()!;
        // About 2.4 s after the tap the panel is still clear; 0.3 s later it is partly dark, and
        // the stage loads at 3 s.
        game.Seconds(1.3f);
        Assert.Equal(0f, panel.DisplayTint.a);
        game.Seconds(0.3f);
        Assert.InRange(panel.DisplayTint.a, 0.3f, 0.8f);
        game.FramesUntilLoad(0.5f);
        Assert.Equal("Stage_1", game.Loads[^1]);
        float secondsFromTap = game.Runtime.Clock.Time - tap.Time;
        Assert.InRange(secondsFromTap, 3f - 1.5f * game.FrameTime, 3f + game.FrameTime);
    }

    [Theory]
    [InlineData(640, 300)] // the upper panel, beside the window
    [InlineData(640, 350)] // the window
    [InlineData(640, 415)] // the number
    [InlineData(692, 431)] // the knob
    [InlineData(640, 480)] // the lower panel
    [InlineData(580, 500)] // the lower corner
    public void EveryVisiblePartOfADoorEntersItsStage(int x, int y)
    {
        // Door 1 stands in the middle of a 1280×720 window once the row has glided there.
        using GameHarness game = Open(clearStage: 3, beforeStage: 1, [new(1.5f, InputEventKind.Click) { Point = new Vector2(x, y) }]);
        game.EmptyScene("Stage_1");
        game.Seconds(2f);
        // The log line shows that the click landed on door 1 itself; one that missed it would
        // leave no such line.
        Assert.Contains("Info: 1", game.LogLines);
        Assert.Equal(1, game.Data.nowStage);
        Assert.True(Map().entering);
    }

    [Fact]
    public void TheArrowsWalkTheFocusAlongTheDoorsTheRowFollowsAndEnterOpensTheDoor()
    {
        static InputEvent Key(float at, KeyCode key) => new(at, InputEventKind.Key) { Key = key };
        using GameHarness game = Open(clearStage: 5, beforeStage: 2,
            [Key(1.5f, KeyCode.RightArrow), Key(1.7f, KeyCode.RightArrow), Key(1.9f, KeyCode.RightArrow), Key(2.1f, KeyCode.LeftArrow), Key(3.5f, KeyCode.Return)]);
        game.EmptyScene("Stage_3");
        // Gives null when the focus is on something other than a door, so the comparison fails
        // with a plain message and not an exception.
        string? Focused() => (game.Runtime.Widgets.Focus.Focused as StageDoorFocus)?.Door.name;
        game.Seconds(1.6f);
        // The focus comes up on the door played last.
        Assert.Equal("2", Focused());
        // The first arrow only brought the focus up. The next two move it from 2 to 3 and 4, and
        // the left arrow returns it to 3, all before 2.2 s.
        game.Seconds(0.6f);
        Assert.Equal("3", Focused());
        game.Seconds(1f);
        // The row has brought door 3 to the middle.
        Assert.InRange(RootX(), 2f * 1.5f - 0.02f, 2f * 1.5f + 0.02f);
        // The focus rectangle is in window pixels, so a door in the middle of a 1280-wide window
        // is centred near 640.
        Rect door = game.Runtime.Widgets.Focus.Focused!.FocusRect;
        Assert.InRange(door.center.X, 620f, 660f);
        Assert.Equal(0, game.Data.nowStage);
        // Passes Return at 3.5 s; until then, moving the focus has entered no stage.
        game.Seconds(0.5f);
        Assert.Equal(3, game.Data.nowStage);
        Assert.True(Map().entering);
        Assert.Equal("Stage_3", game.RunUntilNextScene(4f));
    }

    [Theory]
    [InlineData(-1.5f)] // the locked door
    [InlineData(1.5f)] // the start door
    [InlineData(-3f)] // the end door
    public void TappingAnUnnumberedDoorDoesNothing(float x)
    {
        using GameHarness game = Open(clearStage: 1, beforeStage: 1, [Tap(1.5f, x)]);
        game.Seconds(2f);
        Assert.False(Map().entering);
        Assert.Equal(0, game.Data.nowStage);
        // Shows that the tap did reach a door and was turned down, not that it fell beside the
        // row.
        Assert.Contains("Info: 0", game.LogLines);
    }

    [Theory]
    [InlineData("StaffButton", "Stage_38")]
    public void TheStaffRollButtonOpensTheStaffRoll(string button, string scene)
    {
        using GameHarness game = Open(clearStage: 1, beforeStage: 1);
        game.EmptyScene(scene);
        game.Frames(1);
        // Press calls the button directly, so the test does not depend on where the button lies on
        // the screen.
        GameObject.Find(button)!.GetComponent<Button>()!.Press();
        game.Frames(1);
        Assert.Equal(scene, game.Loads[^1]);
    }
}
