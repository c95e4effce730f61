using System.Collections;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>Plays its sound once when anything first reaches its spot.</summary>
public sealed class SoundOnceTrigger : TriggeredMoment
{
    private AudioSource sound = null!;

    protected override void Start() => sound = OwnSound();

    protected override IEnumerator Moment()
    {
        sound.Play();
        yield break;
    }
}
