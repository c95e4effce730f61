using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>Fills the text on its object with a screen text in the device's language, in that language's font.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The key of the text in texts/screens.json.</summary>
    public string key = "";

    protected override void Awake()
    {
        Text label = GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: a localised text needs a Text on its own object.");
        if (key.Length == 0) throw new InvalidOperationException($"{this}: no key is set.");
        label.text = ScreenTexts.Get(key);
        label.font = ScreenTexts.FontForLanguage();
    }
}
