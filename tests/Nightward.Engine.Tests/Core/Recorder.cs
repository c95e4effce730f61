namespace Nightward.Engine.Tests.Core;

/// <summary>Notes every lifecycle moment it sees into a shared list.</summary>
public sealed class Recorder : Component
{
    public static List<string>? Journal;
    public string label = "?";
    public int valueSeenInAwake = -1;
    public int value;

    private void Note(string moment) => Journal?.Add($"{label}.{moment}");

    protected override void Awake()
    {
        valueSeenInAwake = value;
        Note("Awake");
    }

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
