/*
 * Tests the control mode chosen with lightControl 1, where one joystick moves the player and the
 * other turns the player and the light. A test sets pushes or held keys on the stage's hand, runs
 * frames, and reads the result from the steering flags and the transforms. Where the player has to
 * move or turn, PastStart comes first so that the start delay and start walk don't mix into the
 * measured distance.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.UI;

namespace Nightward.Tests.Player;

public sealed class JoystickControlTests
{
    [Fact]
    public void Joystick_control_shows_the_on_screen_joysticks_and_basic_control_hides_them()
    {
        // The inner block disposes the first stage before the second is built, so the static Find
        // at the end can only see the basic-control stage.
        using (var joystick = new PlayerStage(lightControl: 1))
        {
            joystick.Frames(1);
            OnScreenJoystick move = OnScreenJoystick.Find(GameJoysticks.Move)!;
            OnScreenJoystick turn = OnScreenJoystick.Find(GameJoysticks.Turn)!;
            // Bottom left and bottom right of the screen, clear of each other.
            Assert.True(move.ScreenCenter.X < 1280 / 4f && move.ScreenCenter.Y > 720 * 0.6f, $"move joystick at {move.ScreenCenter}");
            Assert.True(turn.ScreenCenter.X > 1280 * 0.75f && turn.ScreenCenter.Y > 720 * 0.6f, $"turn joystick at {turn.ScreenCenter}");
            Assert.True(move.ScreenRadius > 60f);
        }
        using var basic = new PlayerStage(lightControl: 0);
        basic.Frames(1);
        Assert.Null(OnScreenJoystick.Find(GameJoysticks.Move));
    }

    // Pushed to 0.8 the player walks, beyond it runs; the step is 1.3 times the speed.
    [Theory]
    [InlineData(0.8f, 5, false, 1.3f)]
    [InlineData(0.81f, 5, true, 2.6f * 1.3f)]
    [InlineData(1f, 5, true, 2.6f * 1.3f)]
    [InlineData(1f, 26, false, 1.3f)]
    public void The_move_joystick_walks_up_to_0_8_and_runs_beyond(float push, int stageNumber, bool runs, float unitsPerSecond)
    {
        using var stage = new PlayerStage(stageNumber, lightControl: 1);
        stage.PastStart();
        Vector3 start = stage.Position;
        // The push points along -x, which is why the distance travelled is taken as start minus
        // current X.
        stage.Hand.pushes[GameJoysticks.Move] = new Vector2(-push, 0f);
        stage.Frames(1);
        Assert.True(stage.Steering.isMoving);
        Assert.Equal(runs, stage.Steering.isRunning);
        // The movement vector covers one physics step of 0.02 s: 1.3 * 0.02 = 0.026 walking and
        // 3.38 * 0.02 = 0.0676 running.
        Assert.Equal(unitsPerSecond * 0.02f, stage.Steering.movement.Length(), 4);
        stage.Seconds(1f);
        float travelled = start.X - stage.Position.X;
        // The start was read before the single frame above, so the distance covers slightly more
        // than one second; the range therefore allows more above than below.
        Assert.InRange(travelled, unitsPerSecond * 0.95f, unitsPerSecond * 1.1f);
        Assert.Equal(start.Z, stage.Position.Z, 2);

        stage.Hand.pushes.Clear();
        stage.Frames(2);
        Assert.False(stage.Steering.isMoving);
        Assert.False(stage.Steering.isRunning);
        Vector3 rest = stage.Position;
        // The flags alone could clear while the body still slides, so the position is checked over
        // ten more frames.
        stage.Frames(10);
        Assert.Equal(rest.X, stage.Position.X, 3);
    }

    [Fact]
    public void The_turn_joystick_turns_the_player_and_aims_the_light_five_units_out_and_keeps_them_when_released()
    {
        using var stage = new PlayerStage(lightControl: 1);
        stage.PastStart();
        stage.Hand.pushes[GameJoysticks.Turn] = new Vector2(1f, 0f);
        stage.Frames(3);
        Transform player = stage.PlayerObject.transform;
        Assert.Equal(1f, player.forward.X, 3);
        Transform light = stage.PlayerLight.transform;
        // The aim point lies 5 units out along the push plus 1.3 along the facing, so with the
        // player facing +x the light points at a spot 6.3 units east of the player.
        Vector3 aim = Vector3.Normalize(player.position + new Vector3(5f, 0f, 0f) - light.position + 1.3f * player.forward);
        Assert.Equal(aim.X, light.forward.X, 2);
        Assert.Equal(aim.Y, light.forward.Y, 2);

        Quaternion facing = player.rotation, lightAim = light.rotation;
        stage.Hand.pushes.Clear();
        // Walking toward +z while facing +x would show any turn caused by the move joystick.
        stage.Hand.pushes[GameJoysticks.Move] = new Vector2(0f, 1f);
        stage.Frames(10);
        Assert.Equal(facing, player.rotation);
        Assert.Equal(lightAim, light.rotation);
    }

    // The desktop's keys: WASD or the arrows walk, with Shift they run; IJKL turn.
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f, false)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f, false)]
    [InlineData(new[] { KeyCode.S, KeyCode.LeftShift }, 0f, -1f, true)]
    public void The_keyboard_drives_the_joysticks_in_joystick_control(KeyCode[] held, float x, float z, bool runs)
    {
        using var stage = new PlayerStage(lightControl: 1);
        stage.Hand.desktopKeys = true;
        stage.PastStart();
        Vector3 start = stage.Position;
        foreach (KeyCode key in held) stage.Hand.keys.Add(key);
        // L is held in each case, so the player must face +x whichever way the other keys walk it.
        stage.Hand.keys.Add(KeyCode.L);
        stage.Seconds(0.5f);
        Assert.Equal(runs, stage.Steering.isRunning);
        Vector3 moved = stage.Position - start;
        // Half a second gives 0.65 units walking and 1.69 running; the axis with a factor of 0
        // must stay within 0.05 of its start.
        float expected = 0.5f * 1.3f * (runs ? 2.6f : 1f);
        Assert.InRange(moved.X, x * expected - 0.05f, x * expected + 0.05f);
        Assert.InRange(moved.Z, z * expected - 0.05f, z * expected + 0.05f);
        Assert.Equal(1f, stage.PlayerObject.transform.forward.X, 2);
    }
}
