using System.Numerics;
using Nightward.Enemies;
using Nightward.Engine;
using Nightward.Flow;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>
/// The records room shows the fast zombie before it matters: the one locked in the office behind
/// the wire-mesh window sees the player come in, darts away when the light is on it, and cannot
/// get out to the hall.
/// </summary>
public sealed class RecordsOfficeWindowTests
{
    // The office's floor, in the scene's world units: the mesh runs along its south edge.
    private const float OfficeWest = 2f, OfficeEast = 10f, MeshLine = -1f;

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void The_office_zombie_darts_from_the_light_and_stays_behind_its_mesh(float framesPerSecond)
    {
        using var run = new StageRun(7, "Stage_6.window.json", framesPerSecond: framesPerSecond);
        run.Frames(1);
        GameObject zombie = GameObject.Find("Office Zombie")!;
        ZombieSensor sight = zombie.GetComponent<ZombieSensor>()!;
        GameController controller = run.Controller;
        Vector3 shoneFrom = Vector3.Zero;
        float shoneAt = -1f, dart = 0f, southmost = float.PositiveInfinity;
        bool caught = false, noticed = false;

        for (int frame = 0; frame < (int)(16f * framesPerSecond); frame++)
        {
            run.Frames(1);
            Vector3 at = zombie.transform.position;
            southmost = MathF.Min(southmost, at.Z);
            Assert.InRange(at.X, OfficeWest, OfficeEast);
            noticed |= sight.verdict == ZombieVerdict.Noticed;
            caught |= !controller.playerAlive;
            if (shoneAt < 0f && sight.verdict == ZombieVerdict.StepBack)
            {
                shoneAt = run.Time;
                shoneFrom = at;
            }
            if (shoneAt >= 0f && run.Time < shoneAt + 2f) dart = MathF.Max(dart, Vector3.Distance(at, shoneFrom));
        }

        Assert.True(noticed, "the office zombie never noticed the player through the mesh");
        Assert.True(shoneAt >= 0f, "the light never fell on the office zombie");
        Assert.True(dart > 2f, $"shone on, the office zombie moved only {dart:0.0} units");
        Assert.True(southmost > MeshLine, $"the office zombie came through the mesh to z = {southmost:0.0}");
        Assert.False(caught, "the player was caught at the window");
    }
}
