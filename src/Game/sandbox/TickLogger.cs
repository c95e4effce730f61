using System.Collections;
using Nightward.Engine.Audio;

namespace Nightward.Sandbox;

/// <summary>Writes a numbered line to the log every few seconds of game time, with a sound if it has one.</summary>
public sealed class TickLogger : Component
{
    public float period = 2f;
    public string text = "tick";
    internal int ticks;
    public AudioClip? clip;

    protected override void Awake() => StartSequence(Tick());

    private IEnumerator Tick()
    {
        WaitSeconds pause = Wait.Seconds(period);
        while (true)
        {
            yield return pause;
            ticks++;
            Log.Info($"{text} {ticks}");
            if (clip != null) GetComponent<AudioSource>()?.PlayOneShot(clip, 0.5f);
        }
    }
}
