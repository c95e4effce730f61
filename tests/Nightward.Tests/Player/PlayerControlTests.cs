/*
 * Tests the player under tap, touch and pointer control: the start delay, walking and running,
 * drags, the target marker, pausing, being caught, aiming and switching control. A test usually
 * calls PastStart to get beyond the delay and the start walk, drives the mouse or touches through
 * the stage's hand, steps frames, and reads the player's components. Screen positions come from
 * ScreenOf with the camera where it stands at that moment, so tests that reuse a pixel over
 * several frames call Still first.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Player;

namespace Nightward.Tests.Player;

public sealed class PlayerControlTests
{
    /// <summary>
    /// Turns off the follow script so the camera stops where it is and a pixel keeps covering the
    /// same floor point from frame to frame. Call it after PastStart, when the camera has already
    /// followed the player through the start walk.
    /// </summary>
    private static void Still(PlayerStage stage)
    {
        GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<FollowCamera>()!.enabled = false;
    }

    [Fact]
    public void The_first_two_seconds_ignore_input_then_the_start_sound_plays_once_and_the_player_walks_one_unit_forward()
    {
        using var stage = new PlayerStage();
        Vector3 start = stage.Position;
        stage.Hand.mouse = stage.ScreenOf(4f, -3f);
        stage.Seconds(0.5f);
        // This click falls inside the delay: 0.5 s, the click's two frames and 1.3 s together stay
        // short of two seconds, so it must leave no trace.
        stage.Click(4f, -3f);
        stage.Seconds(1.3f);
        Assert.Equal(start, stage.Position);
        Assert.Empty(stage.Sounds("stageStart"));
        Assert.False(stage.Control.started);

        // This quarter second carries the clock over the two-second mark.
        stage.Seconds(0.25f);
        Assert.True(stage.Control.started);
        Assert.Single(stage.Sounds("stageStart"));
        Assert.Equal(1f, stage.Sounds("stageStart").Single().Volume);

        stage.Seconds(2f);
        // Asked again after the walk, to show the sound does not repeat on later frames.
        Assert.Single(stage.Sounds("stageStart"));
        Assert.False(stage.Steering.isMoving);
        // Forward is +z; the walk ends within one step's reach of the target.
        Assert.Equal(start.Z + 1f, stage.Position.Z, 1);
        Assert.Equal(start.X, stage.Position.X, 1);
    }

    [Theory]
    [InlineData(5, 0.4f, false)]   // a slow second tap walks
    [InlineData(5, 0.0f, true)]    // two quick taps run
    [InlineData(26, 0.0f, false)]  // the last stages never run
    [InlineData(27, 0.0f, false)]
    public void A_tap_walks_and_a_second_tap_within_the_double_tap_time_runs(int stageNumber, float pause, bool runs)
    {
        using var stage = new PlayerStage(stageNumber);
        stage.PastStart();
        stage.Click(3f, -2f);
        Assert.True(stage.Steering.isMoving);
        Assert.False(stage.Steering.isRunning);
        // The pause comes on top of the frames the clicks themselves take, so even a pause of 0
        // leaves a release and a new press between the taps.
        stage.Seconds(pause);
        stage.Click(-3f, -2f);
        Assert.True(stage.Steering.isMoving);
        Assert.Equal(runs, stage.Steering.isRunning);
        // The flags are read straight after the click, the agent's speed only after one further
        // frame.
        stage.Frames(1);
        Assert.Equal(runs ? stage.Steering.runSpeed : stage.Steering.walkSpeed, stage.Agent.speed);
    }

    [Fact]
    public void A_tap_released_in_a_frame_of_two_physics_steps_walks_and_does_not_run()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        // Short frames of one physics step each lead in, so the 0.04 s frame below is the one that
        // holds two steps of 0.02 s. If both steps counted the same release, the second would pass
        // for a quick second tap and start a run.
        for (int frame = 0; frame < 5; frame++) stage.Frame(0.02f);
        stage.Hand.mouse = stage.ScreenOf(3f, -2f);
        stage.Hand.leftButton = true;
        stage.Frame(0.02f);
        stage.Hand.leftButton = false;
        stage.Frame(0.04f);
        Assert.True(stage.Steering.isMoving);
        Assert.False(stage.Steering.isRunning);
        // One more step, in case a doubled tap would only show up later.
        stage.Frame(0.02f);
        Assert.False(stage.Steering.isRunning);
    }

    [Fact]
    public void A_tap_that_misses_the_floor_is_ignored()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Vector3 target = stage.Steering.walkTarget;
        // Without its collider the floor gives the tap's ray nothing to hit, though the click
        // itself is an ordinary one.
        GameObject.Find("Floor")!.GetComponent<BoxCollider>()!.enabled = false;
        stage.Click(3f, -2f);
        Assert.False(stage.Steering.isMoving);
        Assert.Equal(target, stage.Steering.walkTarget);
    }

    /// <summary>A floor point exactly <paramref name="distance"/> away from <paramref name="point"/>, as the step measures it.</summary>
    private static Vector3 AtDistance(Vector3 point, float distance)
    {
        // Goes out along the diagonal: for 0.6 each side is about 0.424, and the two together give
        // a length of 0.6 apart from rounding.
        float side = distance * MathF.Sqrt(0.5f);
        var start = new Vector3(point.X + side, point.Y, point.Z + side);
        // Rounding can leave the first guess a hair off, so the search tries the neighbouring
        // floats of X and Z, from 32 steps below to 31 above, until the computed distance matches.
        for (int i = 0; i < 64; i++)
        {
            for (int j = 0; j < 64; j++)
            {
                var other = new Vector3(Nudge(start.X, i - 32), start.Y, Nudge(start.Z, j - 32));
                // Exact float equality is intended, because the drag limit is tested at the very
                // value where a tap turns into a drag.
                if (Vector3.Distance(point, other) == distance) return other;
            }
        }
        throw new Xunit.Sdk.XunitException($"no floor point found exactly {distance:R} from {point}");
    }

    /// <summary>
    /// Moves a value by whole representable floats, up for positive steps and down for negative
    /// ones. Each loop ends with steps at 0, so only one of them does any work, and 0 steps returns
    /// the value unchanged.
    /// </summary>
    private static float Nudge(float value, int steps)
    {
        for (; steps > 0; steps--) value = MathF.BitIncrement(value);
        for (; steps < 0; steps++) value = MathF.BitDecrement(value);
        return value;
    }

    /// <summary>
    /// Gives the exact hit point of the ray through a pixel, which can differ by rounding from the
    /// coordinates handed to ScreenOf. It fails the test when no floor lies within 100 units.
    /// </summary>
    private static Vector3 FloorUnder(PlayerStage stage, Vector2 screen)
    {
        Assert.True(Physics.Raycast(stage.MainCamera.ScreenPointToRay(new Vector3(screen, 0f)), out RaycastHit hit, 100f, GameLayers.FloorMask));
        return hit.point;
    }

    /// <summary>
    /// The id is fixed at 0, so successive calls describe one finger going through its phases.
    /// </summary>
    private static Touch Finger(Vector2 at, TouchPhase phase) => new() { fingerId = 0, position = at, phase = phase };

    // A finger that moves 0.6 units over the floor is still a tap; a hair more is a drag that only turns.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_touch_moved_exactly_the_drag_distance_is_a_tap_and_one_moved_further_only_turns(bool beyond, bool walks)
    {
        using var stage = new PlayerStage();
        stage.Taps.mobilePlatformOverride = true;
        stage.PastStart();
        Still(stage);
        Vector2 first = stage.ScreenOf(-2f, -3.5f), moved = stage.ScreenOf(2.5f, -3.5f);
        Vector3 target = stage.Steering.walkTarget;

        stage.Hand.touches = [Finger(first, TouchPhase.Began)];
        stage.Frames(1);
        // Taken while the camera is held still, so the later Moved and Ended touches at the same
        // pixel should meet this same point.
        Vector3 movedPoint = FloorUnder(stage, moved);
        Vector3 before = AtDistance(movedPoint, 0.6f);
        while (beyond && Vector3.Distance(movedPoint, before) <= 0.6f) before.X = MathF.BitIncrement(before.X);
        // Makes sure the nudge in the beyond case stayed within a millionth of 0.6, so the test
        // probes the edge and not some clearly longer drag.
        Assert.True(Vector3.Distance(movedPoint, before) < 0.6f + 1e-6f);
        // Replaces the start point recorded by the Began frame. It has to happen after that frame
        // and before the Moved one, which measures the drag from it.
        stage.Taps.touchStart = before;
        stage.Hand.touches = [Finger(moved, TouchPhase.Moved)];
        stage.Frames(1);
        Assert.Equal(beyond, stage.Taps.isDrag);
        stage.Hand.touches = [Finger(moved, TouchPhase.Ended)];
        stage.Frames(1);
        stage.Hand.touches = [];
        stage.Frames(1);

        Assert.False(stage.Taps.isDrag);
        Assert.Equal(walks, stage.Steering.isMoving);
        // A tap walks to where the finger ended, not to where it first touched; a drag leaves the
        // old target alone.
        if (walks) Assert.Equal(movedPoint, stage.Steering.walkTarget);
        else Assert.Equal(target, stage.Steering.walkTarget);
        Assert.Contains("Info: Mobile Touch", stage.LogLines);
    }

    [Fact]
    public void A_drag_turns_the_player_toward_the_finger_at_once()
    {
        using var stage = new PlayerStage();
        stage.Taps.mobilePlatformOverride = true;
        stage.PastStart();
        Still(stage);
        Vector3 position = stage.Position;
        // The finger lands north of the player and moves to the east, so facing +x can only come
        // from the moved position.
        Vector2 first = stage.ScreenOf(position.X, position.Z + 3f), moved = stage.ScreenOf(position.X + 3f, position.Z);
        stage.Hand.mouse = moved;
        stage.Hand.touches = [Finger(first, TouchPhase.Began)];
        stage.Frames(1);
        stage.Hand.touches = [Finger(moved, TouchPhase.Moved)];
        stage.Frames(2);
        Vector3 forward = stage.PlayerObject.transform.forward;
        Assert.Equal(1f, forward.X, 2);
        Assert.Equal(0f, forward.Y, 4);
    }

    [Theory]
    [InlineData(4f, 4f)]      // far: the marker starts opaque and fades with the distance left
    [InlineData(0.3f, 0.6f)]  // nearer than 0.6: the fade is measured against 0.6
    public void The_target_marker_fades_as_the_player_comes_near(float eastOfPlayer, float expectedChkDistance)
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Vector3 position = stage.Position;
        stage.Click(position.X + eastOfPlayer, position.Z);
        TapToWalk taps = stage.Taps;
        // With the tap 0.3 away the distance still reads 0.6, so the marker starts about half
        // opaque, at 0.3 / 0.6.
        Assert.Equal(expectedChkDistance, taps.markerDistance, 1);
        Transform marker = taps.tapMarker!.transform;
        Assert.Equal(0f, marker.position.Y);
        Material material = taps.tapMarker.GetComponent<SpriteRenderer>()!.material!;
        // The lower bound works out at 0.8 for the far tap and 0.35 for the near one, leaving room
        // for the way already walked during the click.
        Assert.True(material.color.a > 0.9f * (eastOfPlayer / expectedChkDistance) - 0.1f);
        float last = material.color.a;
        // The 20 s limit ends the loop if the player never arrives, and the check after it then
        // fails instead of the test hanging.
        while (stage.Steering.isMoving && stage.Runtime.Clock.Time < 20f)
        {
            float before = Vector3.Distance(stage.Position, marker.position) / taps.markerDistance;
            stage.Frames(1);
            float after = Vector3.Distance(stage.Position, marker.position) / taps.markerDistance;
            float alpha = material.color.a;
            Assert.True(alpha <= last + 1e-4f, $"the marker grew more opaque ({last} → {alpha})");
            // The alpha may be set from a position anywhere within the frame's travel, so it is
            // held between the distance ratios before and after the frame.
            Assert.InRange(alpha, after - 1e-3f, before + 1e-3f);
            last = alpha;
        }
        Assert.False(stage.Steering.isMoving);
        Assert.True(last < 0.15f, $"alpha {last} at arrival");
        // Only the alpha fades; the colour itself must stay as it was.
        Assert.Equal(1f, material.color.r);
    }

    [Fact]
    public void While_paused_the_player_neither_moves_turns_nor_animates()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        stage.Click(4f, 2f);
        stage.Frames(10);
        Vector3 position = stage.Position;
        Quaternion rotation = stage.PlayerObject.transform.rotation;
        Animator animator = stage.PlayerObject.GetComponent<Animator>()!;
        int status = animator.GetInteger("PlayerAniStatus");
        // Confirms the walking animation is on before the pause, so the unchanged status
        // afterwards means something.
        Assert.Equal(1, status);
        int sounds = stage.Audio.Sounds.Count;
        Time.timeScale = 0f;
        // Points somewhere new, so a player that still turned during the pause would show it.
        stage.Hand.mouse = stage.ScreenOf(-5f, -5f);
        stage.Seconds(2f);
        Assert.Equal(position, stage.Position);
        Assert.Equal(rotation, stage.PlayerObject.transform.rotation);
        Assert.Equal(status, animator.GetInteger("PlayerAniStatus"));
        Assert.Equal(sounds, stage.Audio.Sounds.Count);
        // The pause suspends the walk without cancelling it.
        Assert.True(stage.Steering.isMoving);
    }

    [Fact]
    public void After_a_catch_the_agent_is_stopped_every_step_and_taps_do_nothing()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        stage.Click(4f, 2f);
        stage.Frames(5);
        // Clearing the flag directly stands for the catch, so no enemy is needed in the room.
        stage.Controller.playerAlive = false;
        Vector3 target = stage.Steering.walkTarget;
        for (int frame = 0; frame < 20; frame++)
        {
            // Resuming the agent before each frame undoes the last stop, so finding it stopped
            // again proves the stop is repeated and not made just once.
            stage.Agent.Resume();
            stage.Frames(1);
            Assert.True(stage.Agent.isStopped);
        }
        stage.Click(-4f, -4f);
        Assert.Equal(target, stage.Steering.walkTarget);
    }

    [Fact]
    public void The_player_faces_the_floor_under_the_pointer_and_the_light_aims_just_beyond_it()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Still(stage);
        Vector3 position = stage.Position;
        var pointed = new Vector3(position.X - 3f, 0f, position.Z);
        stage.Hand.mouse = stage.ScreenOf(pointed.X, pointed.Z);
        stage.Frames(3);
        Vector3 forward = stage.PlayerObject.transform.forward;
        Assert.Equal(-1f, forward.X, 3);
        Transform light = stage.PlayerLight.transform;
        // The light aims 2 units past the pointed spot along the facing: pointing 3 units west of
        // the player puts the aim 5 units west.
        Vector3 aim = Vector3.Normalize(pointed - light.position + 2f * forward);
        Assert.Equal(aim.X, light.forward.X, 1);
        Assert.Equal(aim.Y, light.forward.Y, 1);
        Assert.True(light.forward.Y < -0.1f, "the light tilts down to the floor");
    }

    [Fact]
    public void With_the_pointer_off_the_floor_neither_the_player_nor_the_light_turns()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Still(stage);
        Quaternion rotation = stage.PlayerObject.transform.rotation;
        Quaternion lightRotation = stage.PlayerLight.transform.rotation;
        // The floor goes before the pointer moves, so the ray through the new pixel never finds a
        // floor point to turn to.
        GameObject.Find("Floor")!.GetComponent<BoxCollider>()!.enabled = false;
        stage.Hand.mouse = stage.ScreenOf(-5f, -5f);
        stage.Frames(5);
        Assert.Equal(rotation, stage.PlayerObject.transform.rotation);
        Assert.Equal(lightRotation, stage.PlayerLight.transform.rotation);
    }

    [Fact]
    public void Switching_the_control_while_walking_stops_the_player_and_drops_the_target()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        stage.Click(4f, 2f);
        stage.Frames(3);
        Nightward.Data.DataManager.Instance!.lightControl = 1;
        // The new setting is written to the shared data first, since this call takes no argument
        // that says which control to apply.
        stage.Options.ApplyControlOption();
        Assert.True(stage.Agent.isStopped);
        Assert.False(stage.Steering.isMoving);
        // A zero vector is the state with no tap waiting, so no earlier tap can start a walk after
        // the switch.
        Assert.Equal(Vector3.Zero, stage.Taps.pendingTap);
        Assert.True(GameObject.Find("Joysticks") != null);
        Assert.False(stage.Taps.tapMarker!.GetComponent<SpriteRenderer>()!.enabled);
        Vector3 position = stage.Position;
        // A further second shows that the player does not coast on or pick the old target up
        // again.
        stage.Seconds(1f);
        Assert.Equal(position.X, stage.Position.X, 2);
        Assert.Equal(position.Z, stage.Position.Z, 2);
    }

    // The player's parts find each other as they wake: a template without one stops at once, naming it.
    [Theory]
    [InlineData(typeof(Footsteps))]
    [InlineData(typeof(PlayerSteering))]
    [InlineData(typeof(NavMeshAgent))]
    public void A_player_without_one_of_its_parts_stops_as_it_wakes_and_names_the_part(Type missing)
    {
        using var stage = new PlayerStage();
        var holder = new GameObject("Holder");
        // An inactive parent keeps the new player's components from waking, which leaves time to
        // take one of them away.
        holder.SetActive(false);
        GameObject player = stage.Library.FindTemplate("Player")!.Instantiate(Vector3.Zero, Quaternion.Identity, holder.transform);
        GameObject.Destroy(player.GetComponent(missing));
        // Destroy takes effect only at the end of the frame, so a frame must pass before the part
        // is really gone.
        stage.Frames(1);
        Assert.Null(player.GetComponent(missing));
        // Activating the holder wakes the player's parts, and the exception comes straight out of
        // this call.
        var error = Assert.Throws<InvalidOperationException>(() => holder.SetActive(true));
        Assert.Contains("Player (", error.Message);
        Assert.Contains(missing.Name, error.Message);
    }
}
