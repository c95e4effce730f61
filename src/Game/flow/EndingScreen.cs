using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>The ending screen: it fades in, and its button fades out and returns to the title.</summary>
public sealed class EndingScreen : Component
{
    private const string TitleScene = "Scene_Menu";

    /// <summary>Carries the full-screen fader image in front of everything.</summary>
    public GameObject? fader;
    public bool gameStart;
    public float startTimer;
    public float fadeInTimer;
    public int sceneCount;

    private Image? faderImage;

    protected override void Start()
    {
        Time.timeScale = 1f;
        gameStart = false;
        startTimer = 0f;
        fadeInTimer = 0f;
        GameObject faderObject = fader ?? throw new InvalidOperationException($"{this}: fader is not set in the scene.");
        faderImage = faderObject.GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: fader '{faderObject.name}' has no Image.");
        FadeIn();
    }

    protected override void Update()
    {
        float deltaTime = Time.deltaTime;
        fadeInTimer += deltaTime;
        if (fadeInTimer > 1f && sceneCount == 0)
        {
            sceneCount = 1;
            faderImage!.enabled = false;
        }
        if (!gameStart) return;
        startTimer += deltaTime;
        if (startTimer > 1f)
        {
            gameStart = false;
            SceneManager.LoadScene(TitleScene);
        }
    }

    /// <summary>The button back to the title.</summary>
    public void OnClickStartBtn()
    {
        gameStart = true;
        FadeOut();
    }

    public void FadeIn() => faderImage!.CrossFadeAlpha(0f, 1f, false);

    public void FadeOut()
    {
        faderImage!.enabled = true;
        faderImage.CrossFadeAlpha(1f, 1f, false);
    }
}
