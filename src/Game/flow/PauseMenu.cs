using Nightward.Data;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Player;

namespace Nightward.Flow;

/// <summary>
/// The pause menu over every stage: pause and resume (the game moves again 0.2 s of real time
/// after the resume button), restart, back to the map, the shadow and control options, and the
/// sound settings (their own component).
/// </summary>
public sealed class PauseMenu : Component
{
    private const string MapScene = "Stage";
    private const float ResumeDelay = 0.2f;
    private const string ShadowOn = "Shadow : On";
    private const string ShadowOff = "Shadow : Off";
    private const string ControlBasic = "Control : Basic";
    private const string ControlJoystick = "Control : Joystick";

    /// <summary>Holds the shadow button's label.</summary>
    public GameObject shadowLabelObject = null!;
    /// <summary>Holds the control button's label.</summary>
    public GameObject controlLabelObject = null!;

    /// <summary>Real seconds since the resume button.</summary>
    internal float leftTime;
    /// <summary>A resume waits for its delay.</summary>
    internal bool resumeBtnClick;

    /// <summary>The menu's panel, shown while paused.</summary>
    private GameObject pauseScreen = null!;
    private Text shadowLabel = null!;
    private Text controlLabel = null!;
    private PlayerOptions? playerOptions;

    protected override void Start()
    {
        pauseScreen = GameObject.FindWithTag(GameTags.Pause)
            ?? throw new InvalidOperationException($"{this}: the pause scene has no object tagged \"{GameTags.Pause}\" for its panel.");
        pauseScreen.SetActive(false);
        playerOptions = GameObject.FindWithTag(GameTags.Player)?.GetComponent<PlayerOptions>();
        shadowLabel = LabelOn(shadowLabelObject, nameof(shadowLabelObject));
        controlLabel = LabelOn(controlLabelObject, nameof(controlLabelObject));
        DataManager data = Data();
        shadowLabel.text = data.lightMax == 1 ? ShadowOff : ShadowOn;
        controlLabel.text = data.lightControl == 1 ? ControlJoystick : ControlBasic;
    }

    protected override void Update()
    {
        // The phone's back button is Escape; on the desktop P and the gamepad's Start do the same.
        if (Input.GetKeyUp(KeyCode.Escape) || (!Application.isMobilePlatform && (Input.GetKeyUp(KeyCode.P) || Input.GetKeyUp(KeyCode.PadStart))))
        {
            if (pauseScreen.activeSelf) OnClickResumeBtn();
            else OnClickPauseBtn();
        }
        if (resumeBtnClick)
        {
            leftTime += Time.unscaledDeltaTime;
            if (leftTime > ResumeDelay)
            {
                resumeBtnClick = false;
                Time.timeScale = 1f;
            }
        }
    }

    /// <summary>Leaving the game or coming back to it, either way, pauses it.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => OnClickPauseBtn();

    public void OnClickPauseBtn()
    {
        pauseScreen.SetActive(true);
        // A resume still waiting for its delay would set the game running behind the menu.
        resumeBtnClick = false;
        Time.timeScale = 0f;
    }

    public void OnClickResumeBtn()
    {
        pauseScreen.SetActive(false);
        leftTime = 0f;
        resumeBtnClick = true;
    }

    public void ResumeBtn() => OnClickResumeBtn();

    /// <summary>The same stage again from its start.</summary>
    public void OnClickRestartBtn()
    {
        DataManager data = Data();
        SceneManager.LoadScene(data.stageList[data.nowStage]);
        Time.timeScale = 1f;
    }

    public void OnClickStageBtn()
    {
        SceneManager.LoadScene(MapScene);
        Time.timeScale = 1f;
    }

    /// <summary>Shadows on or off; the label names the new state.</summary>
    public void OnClickLightBtn()
    {
        DataManager data = Data();
        if (data.lightMax == 1)
        {
            data.lightMax = 0;
            QualitySettings.SetQualityLevel(0, true);
            shadowLabel.text = ShadowOn;
        }
        else
        {
            data.lightMax = 1;
            shadowLabel.text = ShadowOff;
        }
        Player(nameof(OnClickLightBtn))?.ApplyShadowOption();
    }

    /// <summary>Basic touch control or the joysticks; the label names the new state.</summary>
    public void OnClickLightControlBtn()
    {
        DataManager data = Data();
        if (data.lightControl == 1)
        {
            data.lightControl = 0;
            controlLabel.text = ControlBasic;
        }
        else
        {
            data.lightControl = 1;
            controlLabel.text = ControlJoystick;
        }
        Player(nameof(OnClickLightControlBtn))?.ApplyControlOption();
    }

    private PlayerOptions? Player(string operation)
    {
        if (playerOptions == null) Log.Warning($"{this}: {operation} found no PlayerOptions on an object tagged \"{GameTags.Player}\"; the option is set but the player cannot apply or save it.");
        return playerOptions;
    }

    private Text LabelOn(GameObject? holder, string field)
    {
        GameObject value = holder ?? throw new InvalidOperationException($"{this}: {field} is not set in the scene.");
        return value.GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: {field} '{value.name}' has no Text.");
    }

    private DataManager Data() => DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
}
