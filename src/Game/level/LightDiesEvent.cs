using System.Collections;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>A sound, then the player light stutters for a second and goes dark.</summary>
public sealed class LightDiesEvent : TriggeredMoment
{
    private AudioSource sound = null!;
    private Light playerLight = null!;
    /// <summary>Made with the stage, as the moment is: the light fails without garbage.</summary>
    private IEnumerator failing = null!;

    protected override void Start()
    {
        sound = OwnSound();
        playerLight = StageEventParts.PlayerLight(this);
        failing = LightFlicker.Failing(playerLight);
    }

    protected override IEnumerator Moment()
    {
        sound.Play();
        yield return failing;
        // The light stays dark; the spot has played its part.
        gameObject.SetActive(false);
    }
}
