using System.Collections;
using System.Globalization;
using Nightward.Data;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.StageSelect;

/// <summary>
/// The stage select map: a row of doors, one per open stage, then a "?" door for the next one.
/// The row glides to the stage played last, follows a dragging finger and coasts after it; a tap
/// on a numbered door opens it, fades the map out and enters that stage. The keys and the gamepad
/// move the focus along the doors (the row follows it) and open the focused one.
/// </summary>
public sealed class StageSelectMap : Component
{
    private const float BlockSpacing = 1.5f;
    private const float BlockDepth = 0.7f;
    private const int LastStageBeforeEnd = 26;
    private const float FloorRayLength = 20f;
    private const float TapRayLength = 7f;
    private const float DragThreshold = 0.5f;
    private const float InertiaDecay = 0.95f;
    private const float InertiaRest = 0.0001f;
    private const float FadeSeconds = 0.5f;
    private const string StaffRollScene = "Stage_38";
    /// <summary>How quickly the row brings a door the keys focus to the middle.</summary>
    private const float FocusFollowRate = 8f;
    /// <summary>
    /// What a tap can hit: every layer but "Ignore Raycast" and the floor, whose touch plane runs
    /// through the doors' middle and would take the ray before the lower half of a door.
    /// </summary>
    private const int TapMask = ~(1 << 2) & ~GameLayers.FloorMask;

    /// <summary>The door copied for every block of the row.</summary>
    public Template stageBlock = null!;
    /// <summary>[0] the tap, [1] the door opening.</summary>
    public AudioClip[] audioClip = [];
    /// <summary>Covers the map as a stage is entered.</summary>
    public GameObject fadeOutPanel = null!;
    public GameObject? staffButton;
    public GameObject? exitButton;
    public GameObject? achievementButton;

    /// <summary>Index of the last block before the end block; the row scrolls up to stage × 1.5.</summary>
    internal int stage;
    /// <summary>How far the row glides, to the stage played last.</summary>
    internal float stageDistance;
    internal bool isDrag;
    internal Vector3 dragBeforePosition;
    internal Vector3 dragNewPosition;
    /// <summary>The row's coasting step after a drag, smaller every frame.</summary>
    internal float autoMoveDistance;
    /// <summary>The row is still gliding to the stage played last; touches wait for it.</summary>
    internal bool gliding = true;
    /// <summary>A door has been tapped and its stage is being entered.</summary>
    internal bool entering;

    private AudioSource audioSource = null!;
    private DataManager data = null!;
    /// <summary>The door last tapped.</summary>
    private Animator? anim;
    private readonly List<StageDoorFocus> doorFocus = new();

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: the map root needs an AudioSource for the door sounds.");
        data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        data.Load();
        data.nowStage = 0;
        stage = data.clearStage;
        BuildRow();
        Vector3 target = new((data.beforeStage - 1) * -BlockSpacing, 0f, 0f);
        stageDistance = Vector3.Distance(transform.position, target);
        FadeIn();
        exitButton?.SetActive(true);
    }

    private void BuildRow()
    {
        Template block = stageBlock ?? throw new InvalidOperationException($"{this}: stageBlock is not set in the scene.");
        ShowLocked(MakeBlock(block, 1.5f));
        for (int index = 0; index < stage + 1; index++)
        {
            if (index < stage)
            {
                GameObject numbered = MakeBlock(block, index * -BlockSpacing);
                string number = (index + 1).ToString(CultureInfo.InvariantCulture);
                numbered.name = number;
                TextMesh label = Label(numbered);
                label.text = number;
                label.bold = true;
                doorFocus.Add(new StageDoorFocus(this, numbered, index + 1, first: index + 1 == data.beforeStage));
            }
            else if (stage <= LastStageBeforeEnd)
            {
                GameObject locked = MakeBlock(block, stage * -BlockSpacing);
                Label(locked).text = "?";
                ShowLocked(locked);
            }
            else
            {
                // Every stage is open: no "?" door, and the last door stays in reach of the scroll.
                stage--;
            }
        }
        ShowLocked(MakeBlock(block, (stage + 1) * -BlockSpacing));
    }

    /// <summary>A door that leads nowhere yet: its light out, barred and padlocked.</summary>
    private void ShowLocked(GameObject block)
    {
        Transform front = Part(block.transform, "Front");
        Transform hinge = Part(front, "Hinge");
        Part(front, "Doorway").gameObject.SetActive(false);
        Part(front, "Locked Doorway").gameObject.SetActive(true);
        Part(hinge, "Window").gameObject.SetActive(false);
        Part(hinge, "Locked").gameObject.SetActive(true);
    }

    private Transform Part(Transform parent, string name) =>
        parent.Find(name) ?? throw new InvalidOperationException($"{this}: the block template '{stageBlock}' has no '{name}' under '{parent.gameObject.name}'.");

    private GameObject MakeBlock(Template block, float x)
    {
        GameObject made = block.Instantiate(new Vector3(x, 0f, BlockDepth), Quaternion.Identity);
        made.name = "0";
        made.transform.SetParent(transform, worldPositionStays: true);
        return made;
    }

    private TextMesh Label(GameObject block) =>
        block.GetComponentInChildren<TextMesh>()
            ?? throw new InvalidOperationException($"{this}: the block template '{stageBlock}' has no TextMesh for its label.");

    protected override void Start() => StartSequence(GlideToTheStagePlayedLast());

    protected override void OnEnable()
    {
        foreach (StageDoorFocus door in doorFocus) Runtime.Current.Widgets.Focus.Add(door);
    }

    protected override void OnDisable()
    {
        foreach (StageDoorFocus door in doorFocus) Runtime.Current.Widgets.Focus.Remove(door);
    }

    protected override void Update()
    {
        if (!entering && !gliding)
        {
            HandleTouches();
            FollowTheFocus();
        }
    }

    /// <summary>The row slides to bring the door the keys have focused to the middle of the screen.</summary>
    private void FollowTheFocus()
    {
        if (Runtime.Current.Widgets.Focus.Focused is not StageDoorFocus door || isDrag) return;
        float wanted = (door.Stage - 1) * BlockSpacing;
        float x = transform.position.X;
        float step = (wanted - x) * Mathf.Clamp01(FocusFollowRate * Time.deltaTime);
        transform.position = new Vector3(MathF.Abs(wanted - x) < 0.001f ? wanted : x + step, 0f, 0f);
        autoMoveDistance = 0f;
    }

    /// <summary>Enter, Space or the gamepad's A on a focused door: it opens as a tap would open it.</summary>
    internal void EnterFromFocus(StageDoorFocus door)
    {
        if (entering || gliding) return;
        Log.Info(door.Door.name);
        anim = door.Door.GetComponent<Animator>();
        OpenStage(door.Stage);
    }

    /// <summary>The row glides for a second, whatever the distance, to the stage played last.</summary>
    private IEnumerator GlideToTheStagePlayedLast()
    {
        // Each step comes after the frame's touches were passed over, so the first touch the row
        // takes is in the frame after it stops.
        yield return Wait.Seconds(0f);
        Vector3 end = new(stageDistance, 0f, 0f);
        for (float glided = Time.deltaTime; ; glided += Time.deltaTime)
        {
            transform.position = Vector3.Lerp(Vector3.Zero, end, Mathf.Clamp01(glided));
            if (transform.position.X == stageDistance) break;
            yield return null;
        }
        gliding = false;
    }

    private void HandleTouches()
    {
        if (!isDrag && (autoMoveDistance > InertiaRest || autoMoveDistance < -InertiaRest))
        {
            transform.position = new Vector3(transform.position.X + autoMoveDistance, 0f, 0f);
            autoMoveDistance *= InertiaDecay;
        }
        else
        {
            autoMoveDistance = 0f;
        }

        if (Input.touchCount > 0) HandleTouch(Input.GetTouch(0));

        if (transform.position.X < 0f)
        {
            transform.position = Vector3.Zero;
            autoMoveDistance = 0f;
        }
        if (transform.position.X > stage * BlockSpacing)
        {
            transform.position = new Vector3(stage * BlockSpacing, 0f, 0f);
            autoMoveDistance = 0f;
        }
    }

    private void HandleTouch(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (FloorPoint(touch, out float began)) dragBeforePosition = new Vector3(began, 0f, 0f);
                break;
            case TouchPhase.Moved:
                if (!FloorPoint(touch, out float moved)) break;
                dragNewPosition = new Vector3(moved, 0f, 0f);
                if (isDrag)
                {
                    DragOnce();
                }
                else
                {
                    float distance = dragNewPosition.X - dragBeforePosition.X;
                    if (distance < -DragThreshold || distance > DragThreshold)
                    {
                        isDrag = true;
                        DragOnce();
                    }
                }
                break;
            case TouchPhase.Ended:
                if (isDrag)
                {
                    if (FloorPoint(touch, out float ended))
                    {
                        isDrag = false;
                        dragNewPosition = new Vector3(ended, 0f, 0f);
                        autoMoveDistance = dragNewPosition.X - dragBeforePosition.X;
                    }
                }
                else
                {
                    Tap(touch);
                }
                isDrag = false;
                break;
        }
    }

    private void DragOnce()
    {
        transform.position += dragNewPosition - dragBeforePosition;
        dragBeforePosition = dragNewPosition;
    }

    private bool FloorPoint(Touch touch, out float x)
    {
        x = 0f;
        if (!Physics.Raycast(TouchRay(touch), out RaycastHit hit, FloorRayLength, GameLayers.FloorMask)) return false;
        x = hit.point.X;
        return true;
    }

    private void Tap(Touch touch)
    {
        // The row may have moved since the shapes last followed it.
        Physics.SyncTransforms();
        if (!Physics.Raycast(TouchRay(touch), out RaycastHit hit, TapRayLength, TapMask)) return;
        string name = hit.gameObject.name;
        Log.Info(name);
        if (name == "0" || !int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return;
        anim = hit.gameObject.GetComponent<Animator>();
        OpenStage(number);
    }

    private static Ray TouchRay(Touch touch)
    {
        Camera camera = Camera.main ?? throw new InvalidOperationException("The stage select map needs a camera tagged \"MainCamera\".");
        return camera.ScreenPointToRay(new Vector3(touch.position, 0f));
    }

    /// <summary>
    /// From the frame after the tap: the tap sound, the door opening with its sound at 1 s, the
    /// map fading out at 2.5 s and the stage at 3 s.
    /// </summary>
    private IEnumerator EnterTheTappedStage()
    {
        yield return null;
        var timeline = Timeline.StartingNow();
        audioSource.PlayOneShot(Clip(0), 1f);
        yield return timeline.At(1f);
        audioSource.PlayOneShot(Clip(1), 1f);
        anim?.SetBool("Open", true);
        yield return timeline.At(2.5f);
        FadeOut();
        yield return timeline.At(3f);
        EnterStage();
    }

    /// <summary>Starts entering stage <paramref name="name"/>.</summary>
    public void OpenStage(int name)
    {
        data.nowStage = name;
        if (entering) return;
        entering = true;
        StartSequence(EnterTheTappedStage());
    }

    public void EnterStage() => Nightward.Flow.StageScenes.Load(data.stageList[data.nowStage]);

    /// <summary>The staff roll button.</summary>
    public void StaffRollOpen() => SceneManager.LoadScene(StaffRollScene);

    /// <summary>The achievements button; this game keeps no achievements, so nothing shows.</summary>
    public void OpenAchievement() => data.openAchievement();

    public void Quit() => Application.Quit();

    public void Popup() => Application.Quit();

    public void QuitApplication() => Application.Quit();

    /// <summary>The panel clears away and the buttons come in.</summary>
    public void FadeIn() => Fade(panelAlpha: 0f, buttonAlpha: 1f);

    /// <summary>The panel covers the map and the buttons go.</summary>
    public void FadeOut() => Fade(panelAlpha: 1f, buttonAlpha: 0f);

    private void Fade(float panelAlpha, float buttonAlpha)
    {
        (fadeOutPanel ?? throw new InvalidOperationException($"{this}: fadeOutPanel is not set in the scene."))
            .GetComponent<Image>()?.CrossFadeAlpha(panelAlpha, FadeSeconds, false);
        FadeButton(exitButton, buttonAlpha);
        FadeButton(staffButton, buttonAlpha);
        FadeButton(achievementButton, buttonAlpha);
    }

    private static void FadeButton(GameObject? button, float alpha)
    {
        if (button == null) return;
        button.GetComponent<Image>()?.CrossFadeAlpha(alpha, FadeSeconds, false);
        // The label goes with its button.
        button.GetComponentInChildren<Text>(true)?.CrossFadeAlpha(alpha, FadeSeconds, false);
    }

    private AudioClip Clip(int index) =>
        index < audioClip.Length && audioClip[index] != null
            ? audioClip[index]
            : throw new InvalidOperationException($"{this}: audioClip[{index}] is not set (0 is the tap, 1 the door opening).");
}
