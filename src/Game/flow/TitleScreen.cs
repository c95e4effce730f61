using System.Collections;
using Nightward.Data;
using Nightward.Engine.Audio;

namespace Nightward.Flow;

/// <summary>
/// The title screen: the studio card, then the headphones card, each fading in and out, then the
/// title with its start button. The start button fades the screen and the music out and opens the
/// stage select map a second later.
/// </summary>
public sealed class TitleScreen : FadedScreen
{
    private const string MapScene = "Stage";
    private const float StartFadeSeconds = 1f;
    private const float MusicFadePerSecond = 0.5f;

    public GameObject? studioCardFader;
    public GameObject? studioCard;
    public GameObject? headphonesCardFader;
    public GameObject? headphonesCard;
    /// <summary>Carries the title music.</summary>
    public GameObject musicObject = null!;
    /// <summary>Shown when the start button is pressed.</summary>
    public GameObject? click;
    /// <summary>The sound settings, opened by the sound button; the back key closes them.</summary>
    public GameObject? soundPanel;

    private AudioSource music = null!;
    private bool starting;

    protected override void Start()
    {
        DataManager data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        data.Load();
        base.Start();
        GameObject musicCarrier = musicObject ?? throw new InvalidOperationException($"{this}: musicObject is not set in the scene.");
        music = musicCarrier.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: musicObject '{musicCarrier.name}' has no AudioSource.");
        StartSequence(ShowTheCards());
    }

    /// <summary>The studio card until 4 s, the headphones card until 9 s, then the title; the fader goes off at 10 s.</summary>
    private IEnumerator ShowTheCards()
    {
        var timeline = Timeline.StartingNow();
        yield return ShowCard(timeline, 3f, studioCardFader, studioCard);
        yield return ShowCard(timeline, 8f, headphonesCardFader, headphonesCard);
        yield return timeline.At(10f);
        if (!starting) FaderImage.enabled = false;
    }

    /// <summary>The fader comes over the card at <paramref name="fadeOutAt"/>; a second later the card goes and the fader lifts off what lies under it.</summary>
    private IEnumerator ShowCard(Timeline timeline, float fadeOutAt, GameObject? cardFader, GameObject? card)
    {
        yield return timeline.At(fadeOutAt);
        CardFade(FadeOut);
        yield return timeline.At(fadeOutAt + 1f);
        Hide(cardFader);
        Hide(card);
        CardFade(FadeIn);
    }

    // After every Update, so the quit question sees the panel still up in the frame of the back key.
    protected override void LateUpdate()
    {
        if (soundPanel != null && soundPanel.activeSelf && Input.GetKeyUp(KeyCode.Escape)) CloseSoundSettings();
    }

    public void OpenSoundSettings() => soundPanel?.SetActive(true);

    public void CloseSoundSettings() => soundPanel?.SetActive(false);

    /// <summary>The start button.</summary>
    public void OnClickStartBtn()
    {
        click?.SetActive(true);
        FadeOut();
        if (starting) return;
        starting = true;
        StartSequence(FadeOutToTheMap());
    }

    /// <summary>For a second the screen darkens and the music fades, from the frame of the press; then the map opens.</summary>
    private IEnumerator FadeOutToTheMap()
    {
        for (float elapsed = Time.deltaTime; ; elapsed += Time.deltaTime)
        {
            music.volume = MathF.Max(0f, music.volume - MusicFadePerSecond * Time.deltaTime);
            if (elapsed > StartFadeSeconds) break;
            yield return null;
        }
        SceneManager.LoadScene(MapScene);
    }

    /// <summary>
    /// The cards' fades give way to the start fade: a card fading in under it would lift the dark
    /// that the start button is bringing down.
    /// </summary>
    private void CardFade(Action fade)
    {
        if (!starting) fade();
    }

    private static void Hide(GameObject? gameObject) => gameObject?.SetActive(false);
}
