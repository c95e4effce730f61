namespace Nightward.Data;

/// <summary>
/// The five values the save file holds: progress and the two options.
/// Lives only for one save or load; the data manager keeps the working copy.
/// </summary>
public sealed record class PlayerData
{
    /// <summary>The highest stage number a save can name; stage 0 is the stage select map.</summary>
    public const int LastStage = 27;

    public int clearStage;
    public int nowStage;
    public int beforeStage;
    public int lightMax;
    public int lightControl;

    /// <summary>The values of a game that has never been saved: only stage 1 open, map at stage 1.</summary>
    public static PlayerData FirstStart() => new()
    {
        clearStage = 1,
        nowStage = 0,
        beforeStage = 1,
        lightMax = 0,
        lightControl = 0,
    };
}
