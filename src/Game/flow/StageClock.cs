using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>A clock that shows the game time since it started as "minutes : seconds".</summary>
public sealed class StageClock : Component
{
    /// <summary>Game seconds since the clock started, and the text it shows for them.</summary>
    internal float elapsed;
    internal string shownTime = "";

    private Text clock = null!;

    /// <summary>The whole seconds last shown, so the text is only rebuilt when it changes.</summary>
    private int shownSeconds = -1;

    protected override void Start()
    {
        elapsed = 0f;
        ClockTexts.Prepare(10);
        clock = GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: the clock needs a Text on its own object.");
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        int wholeSeconds = (int)elapsed;
        if (wholeSeconds == shownSeconds) return;
        shownSeconds = wholeSeconds;
        int minutes = (int)(elapsed / 60f);
        int seconds = (int)(elapsed % 60f);
        shownTime = ClockTexts.Of(minutes, seconds);
        clock.text = shownTime;
    }
}
