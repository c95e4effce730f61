/*
 * Records the player light's intensity from the frame the spot is disabled until its object goes
 * inactive, then compares the sequence of changes with the expected flicker. After that moment the
 * callback watches that the light stays at zero. From the moment the spot is reached it also
 * watches the lamps, which are gathered at the start so that one switched off later is still
 * checked.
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

/// <summary>Stage 13 played by its clear script: the player light dies at three in the morning and the ward's lamps are all there is.</summary>
public sealed class DeadLightAtThreeTests
{
    [Fact]
    public void At_three_in_the_morning_the_light_stutters_and_dies_and_stays_dead_while_the_lamps_burn()
    {
        using var run = new StageRun(13, "Stage_30.clear.json");
        run.Frames(1);
        var spot = GameHarness.Named("Dead Light Spot").GetComponent<LightDiesEvent>()!;
        Light light = StageEventParts.PlayerLight(spot);
        List<Lamp> lamps = GameObject.FindObjectsOfType<Lamp>().ToList();
        float diedAt = -1f;
        var shown = new List<float>();
        bool litAfterDeath = false;
        string? lampOut = null;

        float reachedAt = -1f;
        string? next = run.RunUntilNextScene(150f, () =>
        {
            if (reachedAt < 0f && !spot.enabled) reachedAt = run.Time;
            if (reachedAt < 0f) return;
            // Only changes are stored, so 2, 2, 4, 4, 1 becomes 2, 4, 1 and the result does not
            // depend on how many frames a step lasts. This must come before the death is noted
            // below, or a final 0 first seen on that same frame would be lost.
            if (diedAt < 0f && (shown.Count == 0 || shown[^1] != light.intensity)) shown.Add(light.intensity);
            // Its second over, the spot is gone; the light stays as it left it.
            if (diedAt < 0f && !spot.gameObject.activeSelf) diedAt = run.Time;
            if (diedAt > 0f) litAfterDeath |= light.intensity != 0f;
            // Keeps the name of the first lamp found out, for the failure message. Checking the
            // hierarchy also catches a lamp whose parent was switched off.
            lampOut ??= lamps.FirstOrDefault(lamp => !lamp.gameObject.activeInHierarchy)?.gameObject.name;
        });

        Assert.Equal("Stage_31", next);
        Assert.True(reachedAt > 0f, "the player never reached the spot where the light dies");
        Assert.Equal(reachedAt + 1f, diedAt, 0.1f);
        Assert.Equal([2f, 4f, 1f, 2f, 0f], shown);
        Assert.False(litAfterDeath, "the player light came back after it died");
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "lightFail" && sound.Object == "Dead Light Spot");
        Assert.True(lamps.Count >= 5, "the ward has too few lamps to be played by");
        Assert.Null(lampOut);
    }
}
