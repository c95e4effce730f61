using System.Collections;
using System.Globalization;
using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// The full-screen image over a stage: the opening fade with the stage number and story line,
/// the red heartbeat while a zombie is near, the fade to red after a catch and the fade to white
/// and black after a win, which moves the progress on and loads the next scene.
/// </summary>
public sealed class ScreenFader : Component
{
    private const string TitleScene = "Scene_Menu";
    private const string StaffRollScene = "Stage_38";
    private const int StaffRollStage = 27;
    private const int LastStage = 27;
    private const int SlowClearStage = 26;
    private const float BlackSeconds = 0.6f;

    public float fadeSpeed = 0.5f;
    public GameObject stageNumberObject = null!;
    public GameObject storyLineObject = null!;
    /// <summary>Carries the stage music, which the fail and the clear fade out.</summary>
    public GameObject musicObject = null!;
    public Font? koreanFont;
    public Font? englishFont;
    public Font? japaneseFont;

    internal Text stageText = null!;
    internal Text stageCommentText = null!;
    internal AudioSource music = null!;
    /// <summary>Game time as the attempt began; the clear turns it into the play time.</summary>
    internal float playTime;
    internal float heartBitSpeed = 1f;
    internal bool heartBitUp = true;
    internal float heartBitTimer;

    private Image fader = null!;
    private DataManager data = null!;
    private GameObject? player;
    private Sequence? opening;
    // The red fade of a catch and the white one of a clear, made with the stage so that they start without garbage.
    private Sequence failing = null!;
    private Sequence clearing = null!;
    private Sequence fadingToBlack = null!;
    private readonly WaitSeconds blackWait = Wait.Seconds(BlackSeconds);
    private int clearAskedInFrame = -1;

    protected override void Awake()
    {
        fader = GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: the fader needs an Image on its own object.");
        data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");

        stageText = Required(stageNumberObject, nameof(stageNumberObject)).GetComponent<Text>()
            ?? throw new InvalidOperationException($"{this}: stageNumberObject '{stageNumberObject.name}' has no Text.");
        stageText.text = "Door . " + data.nowStage.ToString(CultureInfo.InvariantCulture);

        stageCommentText = Required(storyLineObject, nameof(storyLineObject)).GetComponent<Text>()
            ?? throw new InvalidOperationException($"{this}: storyLineObject '{storyLineObject.name}' has no Text.");
        stageCommentText.font = Application.systemLanguage switch
        {
            SystemLanguage.Korean => koreanFont,
            SystemLanguage.Japanese => japaneseFont,
            _ => englishFont,
        };
        int stage = data.nowStage;
        stageCommentText.text = stage >= 0 && stage < data.stageNameList.Count ? data.stageNameList[stage] : "";

        playTime = Time.time;
        music = Required(musicObject, nameof(musicObject)).GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: musicObject '{musicObject.name}' has no AudioSource.");
        player = GameObject.FindWithTag(GameTags.Player);
        failing = MakeSequence(Fail());
        clearing = MakeSequence(Clear());
        fadingToBlack = MakeSequence(KeepFadingToBlack());
    }

    protected override void Start()
    {
        stageText.color = Color.clear;
        stageCommentText.color = Color.clear;
        opening = StartSequence(Opening());
        StartSequence(StageTitle());
    }

    /// <summary>The picture stays dark for 2 seconds, then fades in; the fader goes off once it is clear.</summary>
    private IEnumerator Opening()
    {
        yield return Wait.Seconds(2f);
        while (true)
        {
            FadeToClear();
            if (fader.color.a <= 0.05f) break;
            yield return null;
        }
        fader.color = Color.clear;
        fader.enabled = false;
        data.UnlockAchievement(data.nowStage);
    }

    /// <summary>
    /// The stage number and the story line fade in together from the first frame, hold, and from
    /// 4 seconds fade out, slowly down to alpha 0.4 and then four times faster, until they go.
    /// </summary>
    private IEnumerator StageTitle()
    {
        Text number = stageText;
        Text story = stageCommentText;
        var timeline = Timeline.StartingNow();
        while (true)
        {
            number.color = Color.Lerp(number.color, Color.white, Time.deltaTime);
            story.color = number.color;
            if (number.color.a >= 0.95f) break;
            yield return null;
        }
        yield return timeline.At(4f);
        while (true)
        {
            float rate = number.color.a > 0.4f ? 0.5f : 2f;
            number.color = Color.Lerp(number.color, Color.clear, rate * Time.deltaTime);
            story.color = number.color;
            if (number.color.a <= 0.05f) break;
            yield return null;
        }
        number.color = Color.clear;
        story.color = Color.clear;
        number.enabled = false;
        story.enabled = false;
    }

    /// <summary>One step of the heartbeat at level 1 (far), 2 (middle) or 3 (near).</summary>
    public void HeartBit(int distance)
    {
        fader.enabled = true;
        switch (distance)
        {
            case 1: heartBitSpeed = 0.5f; break;
            case 2: heartBitSpeed = 1f; break;
            case 3: heartBitSpeed = 1.5f; break;
        }
        if (heartBitUp)
        {
            HeartBitClear();
            if (fader.color.a <= 0.05f) heartBitUp = false;
        }
        else if (fader.color.a < 0.23f)
        {
            HeartBitRed();
        }
        else
        {
            heartBitTimer += Time.deltaTime;
            if (heartBitTimer > 0.5f)
            {
                heartBitUp = true;
                heartBitTimer = 0f;
            }
        }
    }

    public void HeartBitOff()
    {
        fader.enabled = false;
        Color color = fader.color;
        color.a = 0f;
        fader.color = color;
    }

    /// <summary>
    /// The stage is lost: red comes over the picture and the music fades, then the same stage
    /// starts again. The controller calls this every frame; the first call starts it.
    /// </summary>
    public void EndScene()
    {
        if (!failing.HasStarted) StartSequence(failing);
    }

    /// <summary>
    /// The stage is won: the picture turns white, then for 0.6 s goes black, then the next stage
    /// loads with the progress moved on. The controller calls this every frame; the first call
    /// starts it, and a frame without the call halts it for good (a catch during the clear).
    /// </summary>
    public void ClearScene()
    {
        clearAskedInFrame = Time.frameCount;
        if (!failing.HasStarted && !clearing.HasStarted) StartSequence(clearing);
    }

    private bool ClearStillAsked => clearAskedInFrame == Time.frameCount;

    private IEnumerator Fail()
    {
        TakeOverFromOpening();
        fader.enabled = true;
        while (true)
        {
            FadeToRed();
            if (Covered) break;
            yield return null;
        }
        Vector3 position = player?.transform.position ?? Vector3.Zero;
        data.GameFail(data.nowStage, playTime, position.X, position.Z);
        SceneManager.LoadScene(data.stageList[data.nowStage]);
    }

    private IEnumerator Clear()
    {
        TakeOverFromOpening();
        fader.enabled = true;
        while (true)
        {
            FadeToWhite();
            if (Covered) break;
            yield return null;
            if (!ClearStillAsked) yield break;
        }
        StartSequence(fadingToBlack);
        yield return blackWait;
        if (ClearStillAsked) MoveOnToTheNextStage();
    }

    /// <summary>A fade that covers the picture is done once the fader is all but opaque.</summary>
    private bool Covered => fader.color.a >= 0.95f;

    /// <summary>From the next frame on, the tint heads for black, started again every frame until the next stage replaces this one.</summary>
    private IEnumerator KeepFadingToBlack()
    {
        while (true)
        {
            yield return null;
            if (!ClearStillAsked) yield break;
            FadeToBlack();
        }
    }

    private void MoveOnToTheNextStage()
    {
        playTime = Time.time - playTime;
        data.GameClear(data.nowStage, playTime);
        data.ReportAchievement(data.nowStage);
        if (data.nowStage == LastStage)
        {
            SceneManager.LoadScene(TitleScene);
            return;
        }
        data.nowStage++;
        if (data.nowStage > data.clearStage) data.clearStage++;
        StageScenes.Load(data.nowStage == StaffRollStage ? StaffRollScene : data.stageList[data.nowStage]);
    }

    public void FadeToClear() => fader.color = Color.Lerp(fader.color, Color.clear, fadeSpeed * Time.deltaTime);

    public void FadeToRed()
    {
        fader.color = Color.Lerp(fader.color, Color.red, fadeSpeed * Time.deltaTime);
        LowerMusic(0.5f * Time.deltaTime / fadeSpeed);
    }

    public void FadeToWhite()
    {
        if (data.nowStage == SlowClearStage) fadeSpeed = 0.2f;
        LowerMusic(0.5f * Time.deltaTime / fadeSpeed * 0.5f);
        fader.color = Color.Lerp(fader.color, Color.white, 2f * fadeSpeed * Time.deltaTime);
    }

    /// <summary>The tint goes to black within 0.2 s; started again each frame while the phase lasts.</summary>
    public void FadeToBlack() => fader.CrossFadeColor(Color.black, 0.2f, false, true);

    public void HeartBitRed() => fader.color = Color.Lerp(fader.color, Color.red, heartBitSpeed * Time.deltaTime);

    public void HeartBitClear() => fader.color = Color.Lerp(fader.color, Color.clear, heartBitSpeed * Time.deltaTime);

    /// <summary>
    /// A catch or a win during the opening fade ends the opening fade. Left running, it would pull
    /// the image towards clear as fast as the transition pulls it towards red or white, the alpha
    /// would settle below 0.95 and the next scene would never load.
    /// </summary>
    private void TakeOverFromOpening() => StopSequence(opening);

    /// <summary>Volume stops at silence rather than going below it.</summary>
    private void LowerMusic(float amount) => music.volume = MathF.Max(0f, music.volume - amount);

    private GameObject Required(GameObject? value, string field) =>
        value ?? throw new InvalidOperationException($"{this}: {field} is not set; the stage furniture supplies it.");
}
