using System.Collections;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>A door that something bangs on every 3 s from the start, until its stage event brings it down with a last sound.</summary>
public sealed class BangingDoor : Component
{
    private const float BangEvery = 3f;
    private const int HighBang = 1;

    /// <summary>[0] and [1] the two bangs, [2] the last sound.</summary>
    public AudioClip[] doorSound = [];

    private AudioSource audio = null!;
    private Sequence? banging;
    /// <summary>Made with the stage: the door comes down without garbage.</summary>
    private Sequence lastSound = null!;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource.");
        if (doorSound.Length < 3) throw new InvalidOperationException($"{this}: needs three sounds: two bangs and the last sound.");
        banging = StartSequence(Bang());
        lastSound = MakeSequence(LastSound());
    }

    /// <summary>True until the door has been brought down.</summary>
    internal bool IsBanging => banging != null && banging.IsRunning;

    /// <summary>The high bang 3 s after the start, then the low and the high in turn.</summary>
    private IEnumerator Bang()
    {
        WaitSeconds pause = Wait.Seconds(BangEvery);
        yield return pause;
        for (int bang = HighBang; ; bang = 1 - bang)
        {
            audio.PlayOneShot(doorSound[bang], 1f);
            // The next pause is counted from the frame after the bang.
            yield return null;
            yield return pause;
        }
    }

    /// <summary>The door gives way: the banging stops at once and the last sound follows with the next frame.</summary>
    public void BringDown()
    {
        if (!IsBanging) return;
        StopSequence(banging);
        StartSequence(lastSound);
    }

    private IEnumerator LastSound()
    {
        yield return null;
        audio.PlayOneShot(doorSound[2], 1f);
    }
}
