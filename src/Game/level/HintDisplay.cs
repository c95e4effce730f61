using Nightward.Data;
using Nightward.Engine.Animation;
using Nightward.Engine.Content;
using Nightward.Engine.UI;

namespace Nightward.Level;

/// <summary>
/// Shows on screen the hint that its object's "tutorNo" asks for, in the device's language:
/// <see cref="textKeys"/> names the hint for each number; a number without one hides the panel.
/// </summary>
public sealed class HintDisplay : Component
{
    /// <summary>The hint key for each hint number 1 to 3.</summary>
    public HintKeys textKeys = new();
    public Text label = null!;
    /// <summary>The panel behind the text, shown only while there is a hint.</summary>
    public GameObject panel = null!;

    private Animator anim = null!;
    private Dictionary<string, string> texts = new();
    private int shown = -1;

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? throw new InvalidOperationException($"{this}: a hint needs an Animator for \"{HintNumber.Parameter}\".");
        if (label == null || panel == null) throw new InvalidOperationException($"{this}: a hint needs its label and its panel.");
        var library = Runtime.Current.Scenes.Source as ContentLibrary;
        IReadOnlyList<string> folders = GameSetup.ContentFolders();
        SystemLanguage language = Application.systemLanguage;
        texts = HintTexts.Load(folders, language);
        foreach (string key in textKeys.All)
        {
            if (key.Length > 0 && !texts.ContainsKey(key))
                throw new ContentException(HintTexts.FileIn(folders[0]), null, key, $"no hint with this key, which '{name}' shows");
        }
        Font? font = library?.Assets.Find<Font>(StoryTexts.KeyFor(language));
        if (font != null) label.font = font;
        Show();
    }

    // After the timed sequences, which is where the lessons change the hint number.
    protected override void LateUpdate() => Show();

    private void Show()
    {
        int number = anim.GetInteger(HintNumber.Parameter);
        if (number == shown) return;
        shown = number;
        string key = textKeys.For(number);
        bool visible = key.Length > 0;
        panel.SetActive(visible);
        if (visible) label.text = texts[key];
    }

    /// <summary>The text on screen now, or "" when the hint is hidden.</summary>
    public string ShownText => panel.activeSelf ? label.text : "";
}
