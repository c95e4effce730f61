using System.Collections;
using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>
/// A lamp that flickers at random for ever; an event lamp also goes out for good a set time after
/// its trigger has been passed.
/// </summary>
public sealed class Lamp : Component
{
    private const int ShortestDelay = 10;
    private const int LongestDelay = 39;

    /// <summary>Seconds an event lamp stays on after its trigger; 0 or less: never goes out.</summary>
    public float onTime;
    public bool goesOutInEvent;

    internal Light lamp = null!;
    /// <summary>Seconds since the trigger was passed.</summary>
    internal float leftTime;
    internal bool eventTriggered;
    /// <summary>The current flicker wait, in hundredths of a second.</summary>
    internal float delayTime;
    /// <summary>The current flicker level, 0 to 39.</summary>
    internal int shine;

    // One wait per possible delay, made once, so the flicker makes no garbage.
    private readonly WaitSeconds[] waits = new WaitSeconds[LongestDelay - ShortestDelay + 1];

    protected override void Awake()
    {
        for (int index = 0; index < waits.Length; index++) waits[index] = Wait.Seconds((ShortestDelay + index) * 0.01f);
    }

    protected override void Start()
    {
        lamp = GetComponent<Light>() ?? throw new InvalidOperationException($"{this}: a lamp needs a Light on its own object.");
        leftTime = 0f;
        StartSequence(Animation());
        eventTriggered = false;
    }

    /// <summary>The flicker: a random level, then a random wait of 0.10 to 0.39 s, without end.</summary>
    public IEnumerator Animation()
    {
        while (true)
        {
            shine = GameRandom.Range(0, 40);
            lamp.intensity = shine * 0.1f;
            int delay = GameRandom.Range(ShortestDelay, LongestDelay + 1);
            delayTime = delay;
            yield return waits[delay - ShortestDelay];
        }
    }

    protected override void Update()
    {
        if (onTime <= 0f) return;
        if (goesOutInEvent && eventTriggered) leftTime += Time.deltaTime;
        if (leftTime > onTime) gameObject.SetActive(false);
    }
}
