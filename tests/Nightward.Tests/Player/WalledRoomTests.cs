/*
 * Walks the player against the wall in both control modes, by a tap that needs a path round it and
 * by a joystick push straight into it. Both tests let the stage run past its start first, then
 * judge the route or the resting place from the player's position frame by frame or after a few
 * seconds.
 */
using System.Numerics;
using Nightward.Engine.UI;

namespace Nightward.Tests.Player;

/// <summary>The test room has a wall across the middle, x from -4 to 4 at z = 0, 0.4 thick; the player starts south of it.</summary>
public sealed class WalledRoomTests
{
    private const float WallHalfLength = 4f;
    private const float WallHalfThickness = 0.2f;

    [Fact]
    public void A_tap_behind_the_wall_walks_round_its_end_and_never_through_it()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Assert.True(stage.Position.Z < -1f);
        stage.Click(0f, 3f);
        float closestToWall = float.MaxValue;
        // At most 600 frames, or 20 seconds; a player still walking then fails the isMoving check
        // after the loop.
        for (int frame = 0; frame < 30 * 20 && stage.Steering.isMoving; frame++)
        {
            Vector3 before = stage.Position;
            stage.Frames(1);
            Vector3 after = stage.Position;
            // Crossing the wall's line only beyond its ends.
            if (MathF.Sign(before.Z) != MathF.Sign(after.Z)) Assert.True(MathF.Abs(after.X) > WallHalfLength, $"crossed the wall at x = {after.X}");
            if (MathF.Abs(after.X) < WallHalfLength) closestToWall = MathF.Min(closestToWall, MathF.Abs(after.Z));
        }
        Assert.False(stage.Steering.isMoving);
        Assert.Equal(0f, stage.Position.X, 1);
        Assert.Equal(3f, stage.Position.Z, 1);
        // The distance is measured from the wall's middle line, so 0.45 leaves at least 0.25
        // between its face and the player's centre.
        Assert.True(closestToWall > WallHalfThickness + 0.25f, $"came within {closestToWall} of the wall's middle");
    }

    [Fact]
    public void Pushed_toward_the_wall_in_joystick_control_the_player_is_stopped_by_it()
    {
        using var stage = new PlayerStage(lightControl: 1);
        stage.PastStart();
        stage.Hand.pushes[GameJoysticks.Move] = new Vector2(0f, 1f);
        stage.Seconds(3f);
        float z = stage.Position.Z;
        // The southern face is at z = -0.2, so the player's centre must rest between -0.6 and
        // -0.4.
        Assert.InRange(z, -WallHalfThickness - 0.4f, -WallHalfThickness - 0.2f);
        // Pushing against the wall still counts as running, even though the position no longer
        // changes.
        Assert.True(stage.Steering.isRunning);
        stage.Seconds(1f);
        Assert.Equal(z, stage.Position.Z, 1);
        Assert.Equal(0f, stage.Position.X, 1);
        Assert.Equal(0f, stage.Position.Y, 2);
    }
}
