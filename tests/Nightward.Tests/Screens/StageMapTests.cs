using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.StageSelect;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

public class StageMapTests
{
    /// <summary>The row as (world x, name, label), left in creation order.</summary>
    private static List<(float x, string name, string label, bool bold)> Row()
    {
        var row = new List<(float, string, string, bool)>();
        foreach (Transform child in MapGame.Map().transform.Children)
        {
            TextMesh label = child.gameObject.GetComponentInChildren<TextMesh>()!;
            row.Add((MathF.Round(child.position.X, 3), child.gameObject.name, label.text, label.bold));
        }
        return row;
    }

    [Fact]
    public void ANewSaveShowsStageOneAndTheLockedDoor()
    {
        using StageGame game = MapGame.Open(clearStage: 1, beforeStage: 1);
        Assert.Equal([(1.5f, "0", "", false), (0f, "1", "1", true), (-1.5f, "0", "?", false), (-3f, "0", "", false)], Row());
        Assert.Equal(0, game.Data.nowStage);
        game.Frames(1);
        Assert.False(MapGame.Map().gliding);
        Assert.Equal(0f, MapGame.RootX());
        Assert.True(GameObject.Find("ExitButton")!.activeInHierarchy);
    }

    [Theory]
    [InlineData(26, 26, true)]
    [InlineData(27, 26, false)]
    public void AFullerSaveShowsEveryOpenStage(int clearStage, int scrollIndex, bool lockedDoor)
    {
        using StageGame game = MapGame.Open(clearStage, beforeStage: 1);
        var row = Row();
        int numbered = Math.Min(clearStage, 27);
        Assert.Equal(numbered + (lockedDoor ? 3 : 2), row.Count);
        for (int stage = 1; stage <= numbered; stage++)
            Assert.Equal(((stage - 1) * -1.5f, stage.ToString(), stage.ToString(), true), row[stage]);
        if (lockedDoor) Assert.Equal((26 * -1.5f, "0", "?", false), row[27]);
        Assert.Equal((-40.5f, "0", "", false), row[^1]);
        Assert.Equal(scrollIndex, MapGame.Map().stage);

        // Scrolled hard past the far end, the row stops at the last door before the end.
        game.Frames(1);
        MapGame.Map().autoMoveDistance = 60f;
        game.Frames(2);
        Assert.Equal(scrollIndex * 1.5f, MapGame.RootX());
        Assert.Equal(0f, MapGame.Map().autoMoveDistance);
        MapGame.Map().autoMoveDistance = -60f;
        game.Frames(2);
        Assert.Equal(0f, MapGame.RootX());
    }

    [Fact]
    public void TheMapGlidesToTheStagePlayedLastInOneSecond()
    {
        using StageGame game = MapGame.Open(clearStage: 8, beforeStage: 5);
        Assert.Equal(6f, MapGame.Map().stageDistance);
        game.Seconds(0.5f);
        Assert.InRange(MapGame.RootX(), 2.9f, 3.1f);
        Assert.True(MapGame.Map().gliding);
        game.Seconds(0.5f);
        Assert.Equal(6f, MapGame.RootX());
        Assert.False(MapGame.Map().gliding);
    }

    [Theory]
    [InlineData(0.4f, 2, 0f)]
    [InlineData(0.6f, 0, 0.6f)]
    public void AShortSlideIsATapAndALongerOneScrolls(float slide, int enteredStage, float scrolled)
    {
        // The finger comes down left of door 2 and lifts on it.
        using StageGame game = MapGame.Open(clearStage: 5, beforeStage: 1, [MapGame.Slide(1.5f, -1.5f - slide, slide)]);
        game.Seconds(2.5f);
        Assert.Equal(enteredStage, game.Data.nowStage);
        Assert.Equal(enteredStage != 0, MapGame.Map().entering);
        if (scrolled == 0f) Assert.Equal(0f, MapGame.RootX());
        else Assert.InRange(MapGame.RootX(), scrolled - 0.05f, scrolled + 1.2f);
        if (enteredStage != 0) Assert.Contains("Info: 2", game.LogLines);
    }

    [Fact]
    public void AReleasedDragCoastsAboutFourUnitsAfterALastMoveOfAFifth()
    {
        using StageGame game = MapGame.Open(clearStage: 12, beforeStage: 1);
        game.Frames(2);
        MapGame.Map().autoMoveDistance = 0.2f;
        game.Seconds(8f);
        Assert.InRange(MapGame.RootX(), 3.95f, 4.0f);
        Assert.Equal(0f, MapGame.Map().autoMoveDistance);
    }

    [Fact]
    public void ADragReleasedWithMovementLeftKeepsTheRowSliding()
    {
        using StageGame game = MapGame.Open(clearStage: 12, beforeStage: 1, [MapGame.Slide(1.5f, 0f, 2.4f, 0.3f)]);
        game.Seconds(1.5f + 0.3f);
        float atRelease = MapGame.RootX();
        Assert.InRange(atRelease, 2f, 2.5f);
        game.Seconds(3f);
        Assert.True(MapGame.RootX() > atRelease + 1f, $"the row coasted from {atRelease} to {MapGame.RootX()}");
        Assert.Equal(0, game.Data.nowStage);
    }

    [Fact]
    public void TappingADoorOpensItFadesTheMapAndEntersTheStage()
    {
        using StageGame game = MapGame.Open(clearStage: 3, beforeStage: 1, [MapGame.Tap(1.5f, 0f)]);
        game.EmptyScene("Stage_1");
        game.Seconds(1.5f + 2 * StageGame.FrameTime);
        Assert.Equal(1, game.Data.nowStage);
        Assert.True(MapGame.Map().entering);
        var tap = Assert.Single(game.Sounds("blockTap"));
        Animator door = GameObject.Find("1")!.GetComponent<Animator>()!;

        game.Seconds(0.9f);
        Assert.Empty(game.Sounds("blockOpen"));
        Assert.False(door.GetBool("Open"));
        game.Seconds(0.2f);
        var open = Assert.Single(game.Sounds("blockOpen"));
        // The tap's own frame counts towards the sequence's clock, so each step may come a frame early.
        Assert.InRange(open.Time - tap.Time, 1f - 1.5f * StageGame.FrameTime, 1f + StageGame.FrameTime);
        Assert.True(door.GetBool("Open"));

        Image panel = GameObject.Find("FadeOutPanel")!.GetComponent<Image>()!;
        game.Seconds(1.3f);
        Assert.Equal(0f, panel.DisplayTint.a);
        game.Seconds(0.3f);
        Assert.InRange(panel.DisplayTint.a, 0.3f, 0.8f);
        game.FramesUntilLoad(0.5f);
        Assert.Equal("Stage_1", game.SingleLoads[^1].name);
        float secondsFromTap = game.Runtime.Clock.Time - tap.Time;
        Assert.InRange(secondsFromTap, 3f - 1.5f * StageGame.FrameTime, 3f + StageGame.FrameTime);
    }

    [Theory]
    [InlineData(-1.5f)] // the locked door
    [InlineData(1.5f)] // the start door
    [InlineData(-3f)] // the end door
    public void TappingAnUnnumberedDoorDoesNothing(float x)
    {
        using StageGame game = MapGame.Open(clearStage: 1, beforeStage: 1, [MapGame.Tap(1.5f, x)]);
        game.Seconds(2f);
        Assert.False(MapGame.Map().entering);
        Assert.Equal(0, game.Data.nowStage);
        Assert.Contains("Info: 0", game.LogLines);
    }

    [Fact]
    public void TheBackKeyQuits()
    {
        using StageGame game = MapGame.Open(clearStage: 1, beforeStage: 1, [new(0.5f, Nightward.Engine.Hosting.InputEventKind.Key) { Key = KeyCode.Escape }]);
        game.Seconds(0.4f);
        Assert.False(game.Runtime.Platform.QuitRequested);
        game.Seconds(0.2f);
        Assert.True(game.Runtime.Platform.QuitRequested);
    }

    [Theory]
    [InlineData("StaffButton", "Stage_38")]
    public void TheStaffRollButtonOpensTheStaffRoll(string button, string scene)
    {
        using StageGame game = MapGame.Open(clearStage: 1, beforeStage: 1);
        game.EmptyScene(scene);
        game.Frames(1);
        GameObject.Find(button)!.GetComponent<Button>()!.Press();
        game.Frames(1);
        Assert.Equal(scene, game.SingleLoads[^1].name);
    }
}
