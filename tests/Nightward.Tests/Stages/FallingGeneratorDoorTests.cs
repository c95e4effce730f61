/*
 * Follows one timeline whose zero is the first frame on which the corner spot is found disabled:
 * the camera is lent at 1.5 s, the door lands at 3.3 s, the camera returns at 6 s and the end
 * state is sampled just after 8 s. The callback notes when each change is first seen, and the
 * asserts compare those times with the timeline after the run. The bangs are checked from the
 * sound log instead, because they start with the stage and not with the spot.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Enemies;
using Nightward.Level;
using Nightward.Lighting;
using Nightward.Player;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>Stage 14 played by its clear script: the generator room's door bangs, the lent camera shows it fall, and what beat on it comes out.</summary>
public sealed class FallingGeneratorDoorTests
{
    [Fact]
    public void The_generator_room_door_bangs_from_the_start_and_is_the_door_the_lent_camera_shows_falling()
    {
        using var run = new StageRun(14, "Stage_31.clear.json");
        run.Frames(1);
        var spot = GameHarness.Named("Generator Corner Spot").GetComponent<FallingDoorEvent>()!;
        GameObject door = GameHarness.Named("Generator Room Door");
        Vector3 view = GameHarness.Named("Generator Door View").transform.position;
        FollowCamera camera = GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<FollowCamera>()!;
        GameObject lamp = GameHarness.Named("Generator Door Lamp");
        GameObject zombie = GameHarness.Named("Generator Room Zombie");
        // Copied before anything moves, since both the zombie's way out and the door's final place
        // are measured from where the door stood.
        Vector3 standing = door.transform.position;
        float reachedAt = -1f, lentFrom = -1f, backAt = -1f, zombieOutAt = -1f;
        bool showedElsewhere = false, lampOutBeforeTheFall = false, lampOutAfter = false, boxOff = false;
        Vector3 lyingAt = standing;

        run.RunUntilNextScene(150f, () =>
        {
            if (reachedAt < 0f && !spot.enabled) reachedAt = run.Time;
            if (lentFrom < 0f && camera.eventIs) lentFrom = run.Time;
            // Needs the loan to have been seen first; otherwise the opening frames, when the
            // camera is not lent either, would count as its return.
            if (lentFrom > 0f && backAt < 0f && !camera.eventIs) backAt = run.Time;
            if (camera.eventIs) showedElsewhere |= Vector3.Distance(camera.eventTargetPosition, view) > 0.01f;
            // Half a unit past the doorway on the +X side, the same side the door falls towards,
            // counts as out of the room.
            if (reachedAt > 0f && zombieOutAt < 0f && zombie.transform.position.X > standing.X + 0.5f) zombieOutAt = run.Time;
            // Covers the time before the spot is reached as well, so a lamp that is dark from the
            // start fails too.
            if (!lamp.activeSelf && (reachedAt < 0f || run.Time < reachedAt + 3.3f)) lampOutBeforeTheFall = true;
            // Two seconds after the camera should be back, the door is at rest. If no frame falls
            // in this window, the lying place stays at the standing one and the assert on it
            // fails.
            if (reachedAt > 0f && run.Time - reachedAt is > 8f and < 8.05f)
            {
                lyingAt = door.transform.position;
                boxOff = !door.GetComponent<BoxCollider>()!.enabled;
                lampOutAfter = !lamp.activeSelf;
            }
        });

        Assert.True(reachedAt > 0f, "the player never reached the generator corner");
        var bangs = run.Audio.Sounds.Where(sound => sound.Clip is "doorBang" or "doorBangDull").ToList();
        Assert.All(bangs, bang => Assert.Equal("Generator Room Door", bang.Object));
        Assert.Equal("doorBangDull", bangs[0].Clip);
        Assert.Equal(3f, bangs[0].Time, 0.1f);
        // Each gap is measured from the bang before it, so bangs at 3, 6 and 9 s pass while a
        // skipped one leaves a gap of 6 and fails.
        for (int index = 1; index < bangs.Count; index++) Assert.Equal(3f, bangs[index].Time - bangs[index - 1].Time, 0.1f);
        var fall = run.Audio.Sounds.Single(sound => sound.Clip == "doorFall");
        Assert.Equal("Generator Room Door", fall.Object);
        Assert.Equal(reachedAt + 3.3f, fall.Time, 0.1f);
        // Every 3 seconds up to the fall, and not after it.
        Assert.InRange(fall.Time - bangs[^1].Time, 0f, 3.1f);

        Assert.Equal(reachedAt + 1.5f, lentFrom, 0.1f);
        Assert.Equal(reachedAt + 6f, backAt, 0.1f);
        Assert.False(showedElsewhere, "the lent camera showed something other than the door");
        // The door's position must end 1.5 units out along +X and 1 unit lower than it stood.
        Assert.Equal(standing + new Vector3(1.5f, -1f, 0f), lyingAt, new VectorComparer(0.01f));
        Assert.True(boxOff, "the fallen door still blocks its doorway");
        Assert.True(zombieOutAt > reachedAt + 3f, "what beat on the door never came out of the generator room");
        Assert.False(lampOutBeforeTheFall, "the lamp by the door went out before the door fell");
        Assert.True(lampOutAfter, "the lamp by the door never went out");
    }

    /// <summary>
    /// Lets Assert.Equal accept two positions that lie within the tolerance of each other in a
    /// straight line, rather than comparing them axis by axis.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearly equal ones would hash
        /// differently by value, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }
}
