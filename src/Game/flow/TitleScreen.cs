using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// The title screen: the studio card, then the headphones card, each fading in and out, then the
/// title with its start button. The start button fades the screen and the music out and opens the
/// stage select map a second later.
/// </summary>
public sealed class TitleScreen : Component
{
    private const string MapScene = "Stage";

    /// <summary>Carries the full-screen fader image in front of everything.</summary>
    public GameObject? fader;
    public GameObject? studioCardFader;
    public GameObject? studioCard;
    public GameObject? headphonesCardFader;
    public GameObject? headphonesCard;
    public GameObject? musicObject;
    public AudioSource? music;
    /// <summary>Shown when the start button is pressed.</summary>
    public GameObject? click;
    public bool gameStart;
    public float startTimer;
    public float fadeInTimer;
    /// <summary>Step of the card sequence, 0 to 5.</summary>
    public int sceneCount;

    private Image? faderImage;

    protected override void Start()
    {
        DataManager data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        data.Load();
        Time.timeScale = 1f;
        gameStart = false;
        startTimer = 0f;
        fadeInTimer = 0f;
        faderImage = Required(fader, nameof(fader)).GetComponent<Image>()
            ?? throw new InvalidOperationException($"{this}: fader '{fader!.name}' has no Image.");
        FadeIn();
        music = Required(musicObject, nameof(musicObject)).GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: musicObject '{musicObject!.name}' has no AudioSource.");
    }

    protected override void Update()
    {
        float deltaTime = Time.deltaTime;
        fadeInTimer += deltaTime;

        // One step a frame at most, so a long frame never skips a card.
        if (fadeInTimer > 3f && sceneCount == 0)
        {
            sceneCount = 1;
            CardFade(FadeOut);
        }
        else if (fadeInTimer > 4f && sceneCount == 1)
        {
            sceneCount = 2;
            Hide(studioCardFader);
            Hide(studioCard);
            CardFade(FadeIn);
        }
        else if (fadeInTimer > 8f && sceneCount == 2)
        {
            sceneCount = 3;
            CardFade(FadeOut);
        }
        else if (fadeInTimer > 9f && sceneCount == 3)
        {
            sceneCount = 4;
            Hide(headphonesCardFader);
            Hide(headphonesCard);
            CardFade(FadeIn);
        }
        else if (fadeInTimer > 10f && sceneCount == 4)
        {
            sceneCount = 5;
            faderImage!.enabled = false;
        }

        if (gameStart)
        {
            faderImage!.enabled = true;
            startTimer += deltaTime;
            music!.volume = MathF.Max(0f, music.volume - 0.5f * deltaTime);
            if (startTimer > 1f)
            {
                gameStart = false;
                SceneManager.LoadScene(MapScene);
            }
        }
    }

    /// <summary>The start button.</summary>
    public void OnClickStartBtn()
    {
        gameStart = true;
        click?.SetActive(true);
        FadeOut();
    }

    public void FadeIn() => faderImage!.CrossFadeAlpha(0f, 1f, false);

    public void FadeOut() => faderImage!.CrossFadeAlpha(1f, 1f, false);

    /// <summary>
    /// The cards' fades give way to the start fade: a card fading in under it would lift the dark
    /// that the start button is bringing down.
    /// </summary>
    private void CardFade(Action fade)
    {
        if (!gameStart) fade();
    }

    private static void Hide(GameObject? gameObject) => gameObject?.SetActive(false);

    private GameObject Required(GameObject? value, string field) =>
        value ?? throw new InvalidOperationException($"{this}: {field} is not set in the scene.");
}
