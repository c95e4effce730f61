using System.Collections;
using Nightward.Engine.Rendering;
using Nightward.Player;

namespace Nightward.Level;

/// <summary>What the stage events look up before their first frame, and the steps they share.</summary>
public static class StageEventParts
{
    /// <summary>The first light on the object tagged "Player" or its children.</summary>
    public static Light PlayerLight(Component owner)
    {
        GameObject player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{owner}: the scene has no object tagged \"{GameTags.Player}\".");
        return player.GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{owner}: the player '{player.name}' carries no Light.");
    }

    /// <summary>The follow camera on <paramref name="camera"/>, for an event's field named <paramref name="field"/>.</summary>
    public static FollowCamera FollowCameraOn(Component owner, GameObject? camera, string field) =>
        camera?.GetComponent<FollowCamera>() ?? throw new InvalidOperationException($"{owner}: '{field}' names no object with a FollowCamera.");

    /// <summary>
    /// Runs <paramref name="step"/> every frame, from this one, until <paramref name="until"/> is
    /// over; in the frame it is over, the step no longer runs.
    /// </summary>
    public static IEnumerator EveryFrameUntil(Component owner, WaitInstruction until, Action step)
    {
        Sequence everyFrame = owner.StartSequence(EveryFrame(step));
        yield return until;
        owner.StopSequence(everyFrame);
    }

    /// <summary>Holds the camera over <paramref name="point"/> as it is this frame.</summary>
    public static void Show(FollowCamera camera, Transform point)
    {
        camera.eventIs = true;
        camera.eventTargetPosition = point.position;
    }

    /// <summary>
    /// Swings something from where it starts to where it ends, <paramref name="perSecond"/> whole
    /// swings a second: every frame from this one, <paramref name="place"/> gets the share of the
    /// way done so far, the frame it starts in counting, until the share is 1.
    /// </summary>
    public static IEnumerator Swing(float perSecond, Action<float> place)
    {
        for (float elapsed = Time.deltaTime; ; elapsed += Time.deltaTime)
        {
            float share = Mathf.Clamp01(elapsed * perSecond);
            place(share);
            if (share >= 1f) yield break;
            yield return null;
        }
    }

    /// <summary>Runs <paramref name="step"/> every frame, from the frame it starts in, until it is stopped.</summary>
    public static IEnumerator EveryFrame(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
