using System.Globalization;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>A clock that shows the game time since it started as "minutes : seconds".</summary>
public sealed class Sec : Component
{
    public float sec;
    public Text? clock;
    public string timeStr = "";

    /// <summary>The whole seconds last shown, so the text is only rebuilt when it changes.</summary>
    private int shownSeconds = -1;

    protected override void Start()
    {
        sec = 0f;
        clock = GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: the clock needs a Text on its own object.");
    }

    protected override void Update()
    {
        sec += Time.deltaTime;
        int wholeSeconds = (int)sec;
        if (wholeSeconds == shownSeconds) return;
        shownSeconds = wholeSeconds;
        int minutes = (int)(sec / 60f);
        int seconds = (int)(sec % 60f);
        timeStr = minutes.ToString(CultureInfo.InvariantCulture) + " : " + seconds.ToString(CultureInfo.InvariantCulture);
        clock!.text = timeStr;
    }
}
