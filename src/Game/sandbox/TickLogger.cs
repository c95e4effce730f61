using System.Collections;

namespace Nightward.Sandbox;

/// <summary>Writes a numbered line to the log every few seconds of game time.</summary>
public sealed class TickLogger : Component
{
    public float period = 2f;
    public string text = "tick";
    public int ticks;

    protected override void Awake() => StartSequence(Tick());

    private IEnumerator Tick()
    {
        WaitSeconds pause = Wait.Seconds(period);
        while (true)
        {
            yield return pause;
            ticks++;
            Log.Info($"{text} {ticks}");
        }
    }
}
