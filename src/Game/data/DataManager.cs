namespace Nightward.Data;

/// <summary>
/// The one game-wide data object: the stage order, the story lines in the player's language,
/// progress and the two options, and their save file. Outlives every scene change.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>The scene of each stage number: 0 the stage select map, 1..27 the stages in play order, 28 the ending.</summary>
    public static readonly IReadOnlyList<string> StageOrder =
    [
        "Stage",
        "Stage_1", "Stage_2", "Stage_3", "Stage_4", "Stage_34", "Stage_19", "Stage_6", "Stage_35", "Stage_16",
        "Stage_12", "Stage_32", "Stage_10", "Stage_30", "Stage_31", "Stage_8", "Stage_18", "Stage_21", "Stage_22",
        "Stage_15", "Stage_26", "Stage_43", "Stage_42", "Stage_41", "Stage_40", "Stage_39", "Stage_36", "Stage_37",
        "Stage_End",
    ];

    /// <summary>The highest stage open for play.</summary>
    public int clearStage = 1;
    /// <summary>The stage being played; 0 on the stage select map.</summary>
    public int nowStage;
    /// <summary>The stage last started; the map opens there.</summary>
    public int beforeStage;
    /// <summary>0 shadows on, 1 off.</summary>
    public int lightMax;
    /// <summary>0 basic touch control, 1 joystick.</summary>
    public int lightControl;
    public List<string> stageList = new();
    public List<string> stageNameList = new();

    private SaveFile? saveFile;

    protected override void Awake()
    {
        SystemLanguage language = Application.systemLanguage;
        stageNameList.Clear();
        stageNameList.AddRange(StoryTexts.Load(GameSetup.ContentFolders(), language));
        stageList.Clear();
        stageList.AddRange(StageOrder);
    }

    protected override void Start() => Application.targetFrameRate = 30;

    /// <summary>Writes progress and options; a failure is logged and the previous save kept.</summary>
    public void Save()
    {
        var data = new PlayerData
        {
            clearStage = clearStage,
            nowStage = nowStage,
            beforeStage = beforeStage,
            lightMax = lightMax,
            lightControl = lightControl,
        };
        File().Save(data);
    }

    /// <summary>Reads progress and options back; with no readable save, the first-start values.</summary>
    public void Load()
    {
        File().TryLoad(out PlayerData data);
        clearStage = data.clearStage;
        nowStage = data.nowStage;
        beforeStage = data.beforeStage;
        lightMax = data.lightMax;
        lightControl = data.lightControl;
    }

    /// <summary>The values of a game never played. Does not save.</summary>
    public void InitGameData()
    {
        clearStage = 1;
        nowStage = 0;
        beforeStage = 1;
        lightMax = 0;
        lightControl = 0;
    }

    // Achievement and result hooks: this game has no such service, so they do nothing.

    public void ReportAchievement(int no)
    {
    }

    public void UnlockAchievement(int no)
    {
    }

    public void openAchievement()
    {
    }

    public void ProcessAuthentication(bool success)
    {
    }

    public void GameClear(int nowStage, float playTime)
    {
    }

    public void GameFail(int nowStage, float playTime, float x, float z)
    {
    }

    private SaveFile File() => saveFile ??= SaveFile.InFolder(Application.persistentDataPath, Log.Warning);
}
