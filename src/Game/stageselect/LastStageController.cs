using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Flow;

namespace Nightward.StageSelect;

/// <summary>
/// The television of the last stage. Once something reaches it, it lights up and hisses, three
/// lines of a news report come and go, the screen fades out, and the stage counts as won.
/// </summary>
public sealed class LastStageController : Component
{
    public GameController? gameController;
    public Light? tvLight;
    public AudioSource? tvAudio;
    /// <summary>The news jingle, played as the report begins.</summary>
    public AudioClip? newsClip;
    public GameObject? faderObject;
    public Image? fader;
    /// <summary>The news line on screen.</summary>
    public GameObject? newsLineObject;
    public Text? newsLine;
    public string lastText1String = "";
    public string lastText2String = "";
    public string lastText3String = "";
    public Font? koreanFont;
    public Font? japaneseFont;
    public Font? englishFont;
    /// <summary>Seconds since the television was reached.</summary>
    public float lastEventTime;
    /// <summary>Step of the news sequence, 0 to 6.</summary>
    public int lastTextCount;
    public bool isInTrigger;

    protected override void Start()
    {
        GameObject controller = GameObject.FindWithTag(GameTags.GameController)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.GameController}\".");
        gameController = controller.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"{this}: '{controller.name}' is tagged \"{GameTags.GameController}\" but has no GameController.");
        tvLight = gameObject.GetComponentInChildren<Light>() ?? throw new InvalidOperationException($"{this}: the television has no Light.");
        tvAudio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: the television has no AudioSource.");

        GameObject screenFader = faderObject ?? throw new InvalidOperationException($"{this}: faderObject is not set in the scene.");
        fader = screenFader.GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: faderObject '{screenFader.name}' has no Image.");
        GameObject line = newsLineObject ?? throw new InvalidOperationException($"{this}: newsLineObject is not set in the scene.");
        newsLine = line.GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: newsLineObject '{line.name}' has no Text.");
        fader.CrossFadeAlpha(0f, 0f, false);
        newsLine.CrossFadeAlpha(0f, 0f, false);

        lastEventTime = 0f;
        lastTextCount = 0;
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

    /// <summary>Whatever reaches the television first, the player, a zombie or a prop, starts the news.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (isInTrigger) return;
        tvLight!.intensity = 7f;
        tvAudio!.Play();
        isInTrigger = true;
    }

    protected override void Update()
    {
        if (!isInTrigger) return;
        lastEventTime += Time.deltaTime;
        Text line = newsLine!;
        if (lastEventTime > 1f && lastTextCount == 0)
        {
            lastTextCount = 1;
            line.CrossFadeAlpha(1f, 1f, false);
            line.text = lastText1String;
            if (newsClip != null) tvAudio!.PlayOneShot(newsClip, 1f);
        }
        if (lastEventTime > 6f && lastTextCount == 1)
        {
            lastTextCount = 2;
            line.CrossFadeAlpha(0f, 1f, false);
        }
        if (lastEventTime > 7f && lastTextCount == 2)
        {
            lastTextCount = 3;
            line.CrossFadeAlpha(1f, 1f, false);
            line.text = lastText2String;
        }
        if (lastEventTime > 13f && lastTextCount == 3)
        {
            lastTextCount = 4;
            line.CrossFadeAlpha(0f, 1f, false);
        }
        if (lastEventTime > 14f && lastTextCount == 4)
        {
            lastTextCount = 5;
            line.CrossFadeAlpha(1f, 1f, false);
            line.text = lastText3String;
        }
        if (lastEventTime > 15f && lastTextCount == 5)
        {
            lastTextCount = 6;
            fader!.CrossFadeAlpha(1f, 8f, false);
        }
        if (lastEventTime > 24f && lastTextCount == 6) gameController!.stageClear = true;
    }

    /// <summary>Wins the stage at once; for a control or an animation event to call.</summary>
    public void LastStageEnd() => gameController!.stageClear = true;
}
