/*
 * Checks how an Animator picks a state from its parameters, blends and swings the parts that state
 * poses, fires timed events and reports a bad part path. Each test builds its own objects, mostly
 * through Build, sets parameters, then lets the TestGame run frames or seconds before reading
 * rotations and counters. The choice of state is read after the game has advanced, whereas Play
 * and activation are checked at once.
 */
using System.Numerics;
using Nightward.Engine.Animation;

namespace Nightward.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    public sealed class Opener : Component
    {
        public int calls;

        public void Opened() => calls++;
    }

    /// <summary>A door leaf on a hinge child, open at 90° while "IsOpen" is true; a walking leg swings.</summary>
    private (Animator animator, Transform hinge, Transform leg, Opener opener) Build()
    {
        var door = new GameObject("Door");
        // Kept inactive until the children and states exist, because activation looks up the part
        // paths and throws for one that is missing.
        door.SetActive(false);
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(door.transform);
        var leg = new GameObject("Leg");
        leg.transform.SetParent(hinge.transform);
        Opener opener = door.AddComponent<Opener>();
        var animator = door.AddComponent<Animator>();
        animator.states.Add(new AnimatorState
        {
            name = "Open",
            when = { new AnimatorCondition { parameter = "IsOpen", equals = 1 } },
            parts = { new AnimatorPart { path = "Hinge", rotation = new Vector3(0, 90, 0) } },
            events = { new AnimatorEvent { time = 0.5f, target = opener, method = nameof(Opener.Opened) } },
            blendTime = 0.3f,
        });
        // Comes after Open, so it plays only while IsOpen is off: the order decides when the rules
        // of both hold.
        animator.states.Add(new AnimatorState
        {
            name = "Walk",
            when = { new AnimatorCondition { parameter = "Status", equals = 1 } },
            parts = { new AnimatorPart { path = "Hinge/Leg", swingRotation = new Vector3(30, 0, 0), frequency = 1f } },
        });
        // With no conditions this state fits whatever the parameters are, so it must stay last or
        // it would hide the others.
        animator.states.Add(new AnimatorState { name = "Stand" });
        door.SetActive(true);
        return (animator, hinge.transform, leg.transform, opener);
    }

    [Fact]
    public void The_first_state_whose_rules_hold_plays_and_its_pose_blends_in()
    {
        var (animator, hinge, _, opener) = Build();
        game.Frames(1);
        Assert.Equal("Stand", animator.CurrentStateName);
        animator.SetBool("IsOpen", true);
        animator.SetInteger("Status", 1);
        game.Frames(2);
        Assert.Equal("Open", animator.CurrentStateName);
        // Two frames in, the 0.3 s blend is still under way, so the hinge must be between shut and
        // 90°.
        float early = QuaternionMath.ToEuler(hinge.localRotation).Y;
        Assert.InRange(early, 1f, 89f);
        // One second passes both the 0.3 s blend and the event at 0.5 s, so the pose is complete
        // and Opened has run once.
        game.Seconds(1f);
        Assert.Equal(90f, QuaternionMath.ToEuler(hinge.localRotation).Y, 1);
        Assert.Equal(1, opener.calls);

        animator.SetBool("IsOpen", false);
        game.Seconds(1f);
        Assert.Equal("Walk", animator.CurrentStateName);
        // Walk poses only the leg, so this shows that a part the new state leaves out goes back to
        // its rest rotation.
        Assert.Equal(0f, QuaternionMath.Angle(hinge.localRotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void A_swing_moves_with_game_time_and_freezes_while_paused()
    {
        var (animator, _, leg, _) = Build();
        animator.SetInteger("Status", 1);
        game.Seconds(0.5f);
        Time.timeScale = 0f;
        Quaternion held = leg.localRotation;
        game.Seconds(1f);
        Assert.Equal(held, leg.localRotation);
        Time.timeScale = 1f;
        var angles = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            game.Frames(1);
            float x = QuaternionMath.ToEuler(leg.localRotation).X;
            // An angle read as 330 becomes -30, so the minimum shows the backward swing.
            angles.Add(x > 180f ? x - 360f : x);
        }
        Assert.InRange(angles.Max(), 25f, 30.5f);
        Assert.InRange(angles.Min(), -30.5f, -25f);
    }

    [Fact]
    public void Play_restarts_the_current_state_and_a_missing_part_is_named()
    {
        var (animator, _, _, _) = Build();
        game.Seconds(1f);
        animator.Play();
        Assert.Equal(0f, animator.CurrentStateTime);
        // Stand had already been playing for a second, yet the count is 1: only the explicit Play
        // is counted.
        Assert.Equal(1, animator.PlayCount);

        var broken = new GameObject("Broken");
        broken.SetActive(false);
        broken.AddComponent<Animator>().states.Add(new AnimatorState { name = "X", parts = { new AnimatorPart { path = "Nope" } } });
        var error = Assert.Throws<InvalidOperationException>(() => broken.SetActive(true));
        Assert.Contains("'Nope'", error.Message);
    }
}
