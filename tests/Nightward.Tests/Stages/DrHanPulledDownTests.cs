using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Level;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>
/// Stage 10 played by its clear script: the player coming to Dr. Han's door opens it, the patient
/// clawing at it goes in, and Dr. Han is pulled down off his desk while the player looks on.
/// </summary>
public sealed class DrHanPulledDownTests
{
    [Fact]
    public void Opening_his_door_lets_the_patient_in_and_it_pulls_him_off_his_desk_in_the_players_sight()
    {
        using var run = new StageRun(10, "Stage_12.clear.json");
        run.Frames(1);
        GameObject han = GameHarness.Named("Dr Han");
        Collider patient = GameHarness.Named("Patient At The Door").GetComponent<Collider>()!;
        Collider reach = GameHarness.Named("Desk Reach").GetComponent<Collider>()!;
        AutoDoor door = GameHarness.Named("Dr Han's Door").GetComponent<AutoDoor>()!;
        GameObject player = GameObject.FindWithTag(GameTags.Player)!;
        float onTheDesk = han.transform.position.Y;
        float openedAt = -1f, droppedAt = -1f;
        bool patientAtTheDesk = false, onScreen = false, inSight = false;
        float lowestBeforeTheDrop = onTheDesk;

        run.RunUntilNextScene(120f, () =>
        {
            if (openedAt < 0f && door.doorOpenIs) openedAt = run.Time;
            float height = han.transform.position.Y;
            if (droppedAt >= 0f || height > 0.001f)
            {
                if (droppedAt < 0f) lowestBeforeTheDrop = MathF.Min(lowestBeforeTheDrop, height);
                return;
            }
            droppedAt = run.Time;
            patientAtTheDesk = patient.bounds.Intersects(reach.bounds);
            onScreen = OnScreen(Camera.main!, han.transform.position + Vector3.UnitY);
            inSight = ClearLine(player.transform.position, han);
        });

        Assert.True(onTheDesk > 0.7f, $"Dr. Han starts at height {onTheDesk}, not up on his desk");
        Assert.True(openedAt > 0f, "the player never opened Dr. Han's door");
        Assert.True(droppedAt > openedAt, $"Dr. Han came down at {droppedAt:0.0} s, before his door opened at {openedAt:0.0} s");
        Assert.Equal(onTheDesk, lowestBeforeTheDrop, 0.001f);
        Assert.True(patientAtTheDesk, "something other than the patient from the door pulled him down");
        Assert.True(onScreen, "Dr. Han was off the picture when he was pulled down");
        Assert.True(inSight, "a wall stood between the player and Dr. Han when he was pulled down");
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "eventSting" && MathF.Abs(sound.Time - droppedAt) < 0.2f);
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "zombieCatch" && sound.Object == "Patient At The Door");
    }

    /// <summary>Inside the picture, in front of the camera.</summary>
    private static bool OnScreen(Camera camera, Vector3 point)
    {
        Vector3 screen = camera.WorldToScreenPoint(point);
        return screen.Z > 0f && screen.X >= 0f && screen.X <= camera.pixelWidth && screen.Y >= 0f && screen.Y <= camera.pixelHeight;
    }

    /// <summary>A look from the player's eye height reaches him before any wall, door or tall piece.</summary>
    private static bool ClearLine(Vector3 player, GameObject target)
    {
        Vector3 eye = player + Vector3.UnitY;
        Vector3 toTarget = target.transform.position + Vector3.UnitY - eye;
        Vector3 direction = Vector3.Normalize(toTarget);
        // Out of the player's own body first.
        Vector3 start = eye + direction * 0.35f;
        return Physics.Raycast(start, direction, out RaycastHit hit, toTarget.Length(), GameLayers.StageMask) && hit.gameObject == target;
    }
}
