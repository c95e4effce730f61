using System.Collections;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.Level;

namespace Nightward.StageSelect;

/// <summary>
/// The television of the last stage. Once something reaches it, it lights up and hisses, three
/// lines of a news report come and go, the screen fades out, and the stage counts as won.
/// Whatever reaches it first, the player, a zombie or a prop, starts the news.
/// </summary>
public sealed class LastStageController : TriggeredMoment
{
    private const float LineFadeSeconds = 1f;
    private const float ScreenFadeSeconds = 8f;

    /// <summary>The news jingle, played as the report begins.</summary>
    public AudioClip? newsClip;
    /// <summary>The full-screen image the report ends under.</summary>
    public GameObject faderObject = null!;
    /// <summary>The news line on screen.</summary>
    public GameObject newsLineObject = null!;
    public Font? koreanFont;
    public Font? japaneseFont;
    public Font? englishFont;

    /// <summary>The three lines of the report, in the device's language.</summary>
    internal string lastText1String = "";
    internal string lastText2String = "";
    internal string lastText3String = "";

    /// <summary>Seconds the set has been on, counted frame by frame.</summary>
    private float onFor;
    private GameController gameController = null!;
    private Light tvLight = null!;
    private AudioSource tvAudio = null!;
    private Image fader = null!;
    private Text newsLine = null!;

    protected override void Start()
    {
        GameObject controller = GameObject.FindWithTag(GameTags.GameController)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.GameController}\".");
        gameController = controller.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"{this}: '{controller.name}' is tagged \"{GameTags.GameController}\" but has no GameController.");
        tvLight = gameObject.GetComponentInChildren<Light>() ?? throw new InvalidOperationException($"{this}: the television has no Light.");
        tvAudio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: the television has no AudioSource.");

        if (faderObject == null) throw new InvalidOperationException($"{this}: faderObject is not set in the scene.");
        fader = faderObject.GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: faderObject '{faderObject.name}' has no Image.");
        if (newsLineObject == null) throw new InvalidOperationException($"{this}: newsLineObject is not set in the scene.");
        newsLine = newsLineObject.GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: newsLineObject '{newsLineObject.name}' has no Text.");
        fader.CrossFadeAlpha(0f, 0f, false);
        newsLine.CrossFadeAlpha(0f, 0f, false);

        lastText1String = ScreenTexts.Get("news1");
        lastText2String = ScreenTexts.Get("news2");
        lastText3String = ScreenTexts.Get("news3");
        newsLine.font = Application.systemLanguage switch
        {
            SystemLanguage.Korean => koreanFont,
            SystemLanguage.Japanese => japaneseFont,
            _ => englishFont,
        };
    }

    protected override IEnumerator Moment()
    {
        // Reached in this frame's physics step, the set has been on for the whole frame.
        onFor = Time.deltaTime;
        // It comes on with its hiss; after a second the report begins with its jingle...
        tvLight.intensity = 7f;
        tvAudio.Play();
        yield return OnFor(1f);
        ShowLine(lastText1String);
        if (newsClip != null) tvAudio.PlayOneShot(newsClip, 1f);
        // ...each line stays five or six seconds and is gone a second before the next...
        yield return OnFor(6f);
        HideLine();
        yield return OnFor(7f);
        ShowLine(lastText2String);
        yield return OnFor(13f);
        HideLine();
        yield return OnFor(14f);
        ShowLine(lastText3String);
        // ...the last stays while the screen fades out over 8 s, and after 24 s the stage is won.
        yield return OnFor(15f);
        fader.CrossFadeAlpha(1f, ScreenFadeSeconds, false);
        yield return OnFor(24f);
        LastStageEnd();
    }

    /// <summary>Waits until the set has been on for more than <paramref name="seconds"/>, adding up the frames as they pass.</summary>
    private IEnumerator OnFor(float seconds)
    {
        while (!(onFor > seconds))
        {
            yield return null;
            onFor += Time.deltaTime;
        }
    }

    private void ShowLine(string text)
    {
        newsLine.CrossFadeAlpha(1f, LineFadeSeconds, false);
        newsLine.text = text;
    }

    private void HideLine() => newsLine.CrossFadeAlpha(0f, LineFadeSeconds, false);

    /// <summary>Wins the stage at once; for a control or an animation event to call.</summary>
    public void LastStageEnd() => gameController.stageClear = true;
}
