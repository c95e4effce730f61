/*
 * Checks where the follow camera stands after the first frame, how far it travels in one frame,
 * and that a zero time scale holds it still. Every test builds its own PlayerStage, runs a frame
 * so the camera settles over the player, then changes the goal, steps again and compares the
 * result with a position worked out by hand.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Player;

namespace Nightward.Tests.Player;

public sealed class FollowCameraTests
{
    private static Transform CameraOf(PlayerStage stage) => GameObject.FindWithTag(Tags.MainCamera)!.transform;

    [Fact]
    public void The_first_frame_shows_the_player_from_14_units_straight_above_and_the_second_camera_stands_there_too()
    {
        using var stage = new PlayerStage();
        stage.PlayerObject.transform.position = new Vector3(3f, 0f, -4f);
        stage.Frames(1);
        Transform camera = CameraOf(stage);
        Assert.Equal(new Vector3(3f, 14f, -4f), camera.position);
        // Compared exactly, so the second camera has to get the same position and not a separately
        // smoothed one.
        Assert.Equal(camera.position, GameObject.Find("Second Camera")!.transform.position);
        Vector3 down = camera.forward;
        Assert.Equal(-1f, down.Y, 4);
    }

    [Fact]
    public void The_camera_covers_smoothing_times_the_frame_time_of_its_way_and_an_event_pans_at_rate_2()
    {
        using var stage = new PlayerStage();
        stage.Frames(1);
        Transform camera = CameraOf(stage);
        FollowCamera move = camera.gameObject.GetComponent<FollowCamera>()!;
        Assert.Equal(5f, move.smoothing);

        move.eventTargetPosition = new Vector3(6f, -3f, 4f);
        move.eventIs = true;
        Vector3 from = camera.position;
        stage.Frames(1);
        // The goal takes X and Z from the event target but keeps height 14; the target's Y of -3
        // must have no effect.
        Vector3 goal = new(6f, 14f, 4f);
        // The step is a share of the way still left, so the start is read just before the frame.
        Vector3 expected = from + (goal - from) * (2f * stage.FrameTime);
        Assert.Equal(expected.X, camera.position.X, 4);
        Assert.Equal(expected.Z, camera.position.Z, 4);
        Assert.Equal(14f, camera.position.Y, 4);

        // Handed back: from wherever the pan left it, at smoothing per second toward the player.
        move.eventIs = false;
        from = camera.position;
        stage.Frames(1);
        Vector3 player = stage.Position;
        Vector3 back = from + (new Vector3(player.X, 14f, player.Z) - from) * (5f * stage.FrameTime);
        Assert.Equal(back.X, camera.position.X, 3);
        Assert.Equal(back.Z, camera.position.Z, 3);
        Assert.Equal(camera.position, GameObject.Find("Second Camera")!.transform.position);
    }

    [Fact]
    public void A_frame_long_enough_puts_the_camera_on_its_goal_and_a_paused_frame_leaves_it()
    {
        using var stage = new PlayerStage();
        stage.Frames(1);
        Transform camera = CameraOf(stage);
        stage.PlayerObject.transform.position = new Vector3(-5f, 0f, 2f);
        // 0.3 s at smoothing 5 would be 1.5 times the way; landing exactly on the goal shows the
        // share stops at 1.
        stage.Frame(0.3f);
        Assert.Equal(new Vector3(-5f, 14f, 2f), camera.position);

        Time.timeScale = 0f;
        // Moving the player gives the camera somewhere to go, so standing still can only come from
        // the pause.
        stage.PlayerObject.transform.position = new Vector3(5f, 0f, 2f);
        stage.Frames(5);
        Assert.Equal(new Vector3(-5f, 14f, 2f), camera.position);
    }
}
