using System.Collections;
using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;
using Nightward.Level;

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
    private const float MusicFadeOutPerSecond = 0.3f;
    private const float LeaveAt = 65f;

    /// <summary>The credits panel that rises.</summary>
    public GameObject staffRollObject = null!;
    /// <summary>The closing image.</summary>
    public GameObject closingImageObject = null!;
    /// <summary>Shown only when the staff roll was opened from the map.</summary>
    public GameObject? exitButton;

    private UIRect staffRollTransform = null!;
    private Image closingImage = null!;
    private AudioSource music = null!;
    private DataManager data = null!;

    protected override void Start()
    {
        if (staffRollObject == null) throw new InvalidOperationException($"{this}: staffRollObject is not set in the scene.");
        staffRollTransform = staffRollObject.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{this}: the credits panel '{staffRollObject.name}' has no UIRect.");
        music = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: the staff roll needs an AudioSource for its music.");
        if (closingImageObject == null) throw new InvalidOperationException($"{this}: closingImageObject is not set in the scene.");
        closingImage = closingImageObject.GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: the closing image '{closingImageObject.name}' has no Image.");
        data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        if (data.nowStage == 0) exitButton?.SetActive(true);
        StartSequence(RiseToTheTop());
        StartSequence(Roll());
    }

    /// <summary>How far the credits have risen: layout y grows downwards, so rising is a smaller y.</summary>
    public float RollHeight => -staffRollTransform.anchoredPosition.Y;

    /// <summary>The credits rise from the first frame until they reach the top.</summary>
    private IEnumerator RiseToTheTop()
    {
        while (RollHeight < TopOfRoll)
        {
            staffRollTransform.anchoredPosition.Y -= RiseSpeed * Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// The music comes up from silence over the first seconds; at 61 s the closing image fades out
    /// and the music dies away, and at 65 s the game goes on.
    /// </summary>
    private IEnumerator Roll()
    {
        var timeline = Timeline.StartingNow();
        yield return StageEventParts.EveryFrameUntil(this, timeline.At(MusicFadeIn), RaiseTheMusic);
        music.volume = 1f;
        yield return timeline.At(ClosingFadeAt);
        closingImage.CrossFadeAlpha(0f, ClosingFadeSeconds, false);
        // The words on the closing image go with it.
        foreach (Text words in closingImageObject.GetComponentsInChildren<Text>()) words.CrossFadeAlpha(0f, ClosingFadeSeconds, false);
        yield return StageEventParts.EveryFrameUntil(this, timeline.At(LeaveAt), LowerTheMusic);
        SceneManager.LoadScene(data.nowStage == LastStage ? LastStageScene : MapScene);
    }

    private void RaiseTheMusic() => music.volume += Time.deltaTime / MusicFadeIn;

    private void LowerTheMusic() => music.volume -= MusicFadeOutPerSecond * Time.deltaTime;

    /// <summary>The exit button: back to the map.</summary>
    public void exitBtnCallback() => SceneManager.LoadScene(MapScene);
}
