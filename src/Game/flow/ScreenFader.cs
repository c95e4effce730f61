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

    public float fadeSpeed = 0.5f;
    public float sceneStartingDelay;
    public bool sceneStarting = true;
    public Image? fader;
    public bool textStartFadeIn;
    public bool textStarting = true;
    public GameObject? stageNumberObject;
    public GameObject? storyLineObject;
    public Text? stageText;
    public Text? stageCommentText;
    public float playTime;
    public GameObject? musicObject;
    public AudioSource? music;
    public Font? koreanFont;
    public Font? englishFont;
    public Font? japaneseFont;
    public GameObject? player;
    public float heartBitSpeed = 1f;
    public bool heartBitUp = true;
    public float heartBitTimer;
    public float timer;
    public bool clearFadeInIs;
    public bool clearAniEnd;
    public float clearAniTime;

    private Image Fader => fader!;

    protected override void Awake()
    {
        sceneStarting = true;
        textStarting = true;
        fader = GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: the fader needs an Image on its own object.");
        DataManager data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");

        stageText = Required(stageNumberObject, nameof(stageNumberObject)).GetComponent<Text>()
            ?? throw new InvalidOperationException($"{this}: stageNumberObject '{stageNumberObject!.name}' has no Text.");
        stageText.text = "Door . " + data.nowStage.ToString(CultureInfo.InvariantCulture);

        stageCommentText = Required(storyLineObject, nameof(storyLineObject)).GetComponent<Text>()
            ?? throw new InvalidOperationException($"{this}: storyLineObject '{storyLineObject!.name}' has no Text.");
        stageCommentText.font = Application.systemLanguage switch
        {
            SystemLanguage.Korean => koreanFont,
            SystemLanguage.Japanese => japaneseFont,
            _ => englishFont,
        };
        int stage = data.nowStage;
        stageCommentText.text = stage >= 0 && stage < data.stageNameList.Count ? data.stageNameList[stage] : "";

        timer = 0f;
        playTime = Time.time;
        music = Required(musicObject, nameof(musicObject)).GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: musicObject '{musicObject!.name}' has no AudioSource.");
        sceneStartingDelay = 0f;
        player = GameObject.FindWithTag(GameTags.Player);
    }

    protected override void Start()
    {
        stageText!.color = Color.clear;
        stageCommentText!.color = Color.clear;
    }

    protected override void Update()
    {
        if (sceneStarting)
        {
            if (sceneStartingDelay < 2f) sceneStartingDelay += Time.deltaTime;
            else StartScene();
        }
        if (textStarting) TextStarting();
    }

    /// <summary>One step of the opening fade from the starting colour to nothing.</summary>
    public void StartScene()
    {
        FadeToClear();
        if (Fader.color.a <= 0.05f)
        {
            Fader.color = Color.clear;
            Fader.enabled = false;
            sceneStarting = false;
            DataManager.Instance?.UnlockAchievement(CurrentStage());
        }
    }

    /// <summary>The stage number and story line fade in, hold, and fade out after 4 seconds.</summary>
    public void TextStarting()
    {
        Text number = stageText!;
        Text story = stageCommentText!;
        float deltaTime = Time.deltaTime;
        timer += deltaTime;
        if (!textStartFadeIn)
        {
            number.color = Color.Lerp(number.color, Color.white, deltaTime);
            if (number.color.a >= 0.95f) textStartFadeIn = true;
            story.color = number.color;
        }
        if (timer > 4f)
        {
            float alpha = number.color.a;
            number.color = Color.Lerp(number.color, Color.clear, alpha > 0.4f ? deltaTime * 0.5f : deltaTime * 2f);
            story.color = number.color;
            if (number.color.a <= 0.05f)
            {
                number.color = Color.clear;
                story.color = Color.clear;
                number.enabled = false;
                story.enabled = false;
                textStarting = false;
            }
        }
    }

    /// <summary>One step of the heartbeat at level 1 (far), 2 (middle) or 3 (near).</summary>
    public void HeartBit(int distance)
    {
        Fader.enabled = true;
        switch (distance)
        {
            case 1: heartBitSpeed = 0.5f; break;
            case 2: heartBitSpeed = 1f; break;
            case 3: heartBitSpeed = 1.5f; break;
        }
        if (heartBitUp)
        {
            HeartBitClear();
            if (Fader.color.a <= 0.05f) heartBitUp = false;
        }
        else if (Fader.color.a < 0.23f)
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
        Fader.enabled = false;
        Color color = Fader.color;
        color.a = 0f;
        Fader.color = color;
    }

    /// <summary>One step of the fail transition: red, then the same stage again.</summary>
    public void EndScene()
    {
        TakeOverFromOpening();
        Fader.enabled = true;
        FadeToRed();
        if (Fader.color.a >= 0.95f)
        {
            DataManager data = DataManager.Instance!;
            Vector3 position = player?.transform.position ?? Vector3.Zero;
            data.GameFail(data.nowStage, playTime, position.X, position.Z);
            SceneManager.LoadScene(data.stageList[data.nowStage]);
        }
    }

    /// <summary>One step of the clear transition: white, black, then the next stage with the progress moved on.</summary>
    public void ClearScene()
    {
        TakeOverFromOpening();
        Fader.enabled = true;
        if (clearFadeInIs)
        {
            clearAniTime += Time.deltaTime;
            FadeToBlack();
        }
        else
        {
            FadeToWhite();
        }
        if (clearAniTime > 0.6f) clearAniEnd = true;
        if (Fader.color.a >= 0.95f) clearFadeInIs = true;
        if (!clearAniEnd) return;

        DataManager data = DataManager.Instance!;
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

    public void FadeToClear() => Fader.color = Color.Lerp(Fader.color, Color.clear, fadeSpeed * Time.deltaTime);

    public void FadeToRed()
    {
        Fader.color = Color.Lerp(Fader.color, Color.red, fadeSpeed * Time.deltaTime);
        LowerMusic(0.5f * Time.deltaTime / fadeSpeed);
    }

    public void FadeToWhite()
    {
        if (CurrentStage() == SlowClearStage) fadeSpeed = 0.2f;
        LowerMusic(0.5f * Time.deltaTime / fadeSpeed * 0.5f);
        Fader.color = Color.Lerp(Fader.color, Color.white, 2f * fadeSpeed * Time.deltaTime);
    }

    /// <summary>The tint goes to black within 0.2 s; started again each frame while the phase lasts.</summary>
    public void FadeToBlack() => Fader.CrossFadeColor(Color.black, 0.2f, false, true);

    public void HeartBitRed() => Fader.color = Color.Lerp(Fader.color, Color.red, heartBitSpeed * Time.deltaTime);

    public void HeartBitClear() => Fader.color = Color.Lerp(Fader.color, Color.clear, heartBitSpeed * Time.deltaTime);

    /// <summary>
    /// A catch or a win during the opening fade ends the opening fade. Left running, it would pull
    /// the image towards clear as fast as the transition pulls it towards red or white, the alpha
    /// would settle below 0.95 and the next scene would never load.
    /// </summary>
    private void TakeOverFromOpening() => sceneStarting = false;

    /// <summary>Volume stops at silence rather than going below it.</summary>
    private void LowerMusic(float amount) => music!.volume = MathF.Max(0f, music.volume - amount);

    private static int CurrentStage() => DataManager.Instance?.nowStage ?? 0;

    private GameObject Required(GameObject? value, string field) =>
        value ?? throw new InvalidOperationException($"{this}: {field} is not set; the stage furniture supplies it.");
}
