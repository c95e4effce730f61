/*
 * Checks who can win a stage at its exit and when. Some tests hand a collider straight to the
 * exit's RunTriggerStay, which isolates its decision from physics; another moves rigidbodies into
 * the volume so that the physics step raises the trigger. The result is read from the controller's
 * stageClear flag or from the scene that gets loaded. The last test swaps in a player without a
 * collider and expects a warning in place of a win.
 */
using System.Numerics;
using Nightward.Engine;
namespace Nightward.Tests.Flow;

public sealed class StageExitTests
{
    [Fact]
    public void Zombies_and_props_in_the_exit_do_not_win_only_the_player_does()
    {
        using var game = new GameHarness();
        game.Enter(2);
        var prop = new GameObject("Crate");
        Collider propShape = prop.AddComponent<SphereCollider>();
        game.Seconds(5f);

        game.Exit.RunTriggerStay(game.Zombie.GetComponent<Collider>()!);
        game.Exit.RunTriggerStay(propShape);
        game.Seconds(1f);
        Assert.False(game.Controller.stageClear);
        // The entry into the stage is the one load so far, so no clear was started behind the
        // flag.
        Assert.Single(game.Loads);

        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        Assert.True(game.Controller.stageClear);
    }

    [Fact]
    public void Walking_into_the_exit_volume_wins_and_a_zombie_walking_in_does_not()
    {
        using var game = new GameHarness();
        game.Enter(2);
        game.Seconds(1f);
        // The body is moved into the exit volume, and the half second of frames gives physics time
        // to report the contact.
        game.Zombie.GetComponent<Rigidbody>()!.position = new Vector3(0, 0, 8);
        game.Seconds(0.5f);
        Assert.False(game.Controller.stageClear);

        // Nearly the same spot as the zombie's, so the different outcome comes from who is
        // standing there.
        game.Player.GetComponent<Rigidbody>()!.position = new Vector3(0.2f, 0, 8.3f);
        game.Frames(2);
        Assert.True(game.Controller.stageClear);
    }

    [Fact]
    public void The_exit_wins_during_the_start_delay_and_the_clear_starts_at_once()
    {
        using var game = new GameHarness();
        game.EmptyScene("Stage_3");
        game.Enter(2);
        game.Seconds(1f);
        // An unarmed alarm confirms that the start delay is still running after one second.
        Assert.False(game.Controller.alarmArmed);

        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        // Taken after the trigger but before the next frame, so a change seen after one frame
        // means the clear did not wait for the delay.
        Color before = game.FaderImage.color;
        game.Frames(1);

        Color after = game.FaderImage.color;
        Assert.True(after.r > before.r && after.g > before.g, $"the picture starts to turn white: {before} -> {after}");
        game.FramesUntilLoad(limitSeconds: 8);
        Assert.Equal("Stage_3", game.Loads[^1]);
        Assert.Equal(3, game.Data.nowStage);
    }

    [Fact]
    public void A_player_without_a_collider_cannot_win_and_the_log_says_why()
    {
        using var game = new GameHarness();
        game.Library.CodeScenes["Stage_2"] = runtime =>
        {
            var roots = new List<GameObject>(game.Library.BuildScene(GameHarness.TestStage, runtime));
            foreach (GameObject root in roots)
            {
                // The usual player loses its tag so that the search by tag can find only the bare
                // object added below.
                if (root.tag == GameTags.Player) root.tag = Tags.Untagged;
            }
            roots.Add(new GameObject("Player") { tag = GameTags.Player });
            return roots;
        };
        game.Data.nowStage = 2;
        game.Load("Stage_2");

        game.Frames(1);

        // The exit keeps no player when the tagged object has no collider, so nothing can match it
        // later.
        Assert.Null(game.Exit.player);
        Assert.Contains(game.LogLines, line => line.StartsWith("Warning:") && line.Contains("has no collider"));
    }
}
