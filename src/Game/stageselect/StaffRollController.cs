using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;

namespace Nightward.StageSelect;

/// <summary>
/// The staff roll: the credits rise over the music for about a minute, the closing image fades,
/// the music dies away, and the game goes on to the last stage (after stage 26) or back to the
/// map (when opened from the map, which also offers an exit button).
/// </summary>
public sealed class StaffRollController : Component
{
    private const int LastStage = 27;
    private const string LastStageScene = "Stage_37";
    private const string MapScene = "Stage";
    /// <summary>How far the credits rise, in layout units.</summary>
    private const float TopOfRoll = 2000f;
    private const float RiseSpeed = 47f;
    private const float MusicFadeIn = 4f;
    private const float ClosingFadeAt = 61f;
    private const float ClosingFadeSeconds = 3f;
    private const float LeaveAt = 65f;

    /// <summary>The credits panel that rises.</summary>
    public GameObject? staffRollObject;
    public UIRect? staffRollTransform;
    /// <summary>The closing image.</summary>
    public GameObject? closingImageObject;
    public Image? closingImage;
    public AudioSource? music;
    /// <summary>Shown only when the staff roll was opened from the map.</summary>
    public GameObject? exitButton;
    public float leftTime;
    public bool closingImageFading;

    private DataManager? data;

    protected override void Start()
    {
        GameObject roll = staffRollObject ?? throw new InvalidOperationException($"{this}: staffRollObject is not set in the scene.");
        staffRollTransform = roll.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{this}: the credits panel '{roll.name}' has no UIRect.");
        music = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: the staff roll needs an AudioSource for its music.");
        closingImageFading = false;
        GameObject closing = closingImageObject ?? throw new InvalidOperationException($"{this}: closingImageObject is not set in the scene.");
        closingImage = closing.GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: the closing image '{closing.name}' has no Image.");
        data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        if (data.nowStage == 0) exitButton?.SetActive(true);
    }

    /// <summary>How far the credits have risen: layout y grows downwards, so rising is a smaller y.</summary>
    public float RollHeight => -staffRollTransform!.anchoredPosition.Y;

    protected override void Update()
    {
        float deltaTime = Time.deltaTime;
        if (leftTime < MusicFadeIn) music!.volume += deltaTime / MusicFadeIn;
        leftTime += deltaTime;
        if (RollHeight < TopOfRoll) staffRollTransform!.anchoredPosition.Y -= RiseSpeed * deltaTime;
        if (leftTime > ClosingFadeAt)
        {
            if (!closingImageFading)
            {
                closingImage!.CrossFadeAlpha(0f, ClosingFadeSeconds, false);
                // The words on the closing image go with it.
                foreach (Text words in closingImageObject!.GetComponentsInChildren<Text>()) words.CrossFadeAlpha(0f, ClosingFadeSeconds, false);
                closingImageFading = true;
            }
            music!.volume -= 0.3f * deltaTime;
        }
        if (leftTime > LeaveAt) SceneManager.LoadScene(data!.nowStage == LastStage ? LastStageScene : MapScene);
    }

    /// <summary>The exit button: back to the map.</summary>
    public void exitBtnCallback() => SceneManager.LoadScene(MapScene);
}
