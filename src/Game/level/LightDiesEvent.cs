using System.Collections;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>A sound, then the player light stutters for a second and goes dark.</summary>
public sealed class LightDiesEvent : TriggeredMoment
{
    private AudioSource sound = null!;
    private Light playerLight = null!;

    protected override void Start()
    {
        sound = OwnSound();
        playerLight = StageEventParts.PlayerLight(this);
    }

    protected override IEnumerator Moment()
    {
        sound.Play();
        yield return LightFlicker.Failing(playerLight);
        // The light stays dark; the spot has played its part.
        gameObject.SetActive(false);
    }
}
