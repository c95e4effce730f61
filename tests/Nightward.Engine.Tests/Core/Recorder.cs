/*
 * Turns lifecycle calls into "label.moment" strings, listed in the order they came, so a test can
 * compare the whole run of a game with an expected list.
 */
using System.Runtime.CompilerServices;

namespace Nightward.Engine.Tests.Core;

/// <summary>Notes every lifecycle moment it sees into the journal of its own game.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// The weak keys let a journal go when its Runtime is collected, and keep the entries of one
    /// game out of another's list.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, List<string>> journals = new();

    public string label = "?";
    public int valueSeenInAwake = -1;
    public int value;

    /// <summary>What the recorders of <paramref name="runtime"/> have noted, in order.</summary>
    public static List<string> JournalOf(Runtime runtime) => journals.GetValue(runtime, _ => new List<string>());

    private void Note(string moment) => JournalOf(gameObject.Runtime).Add($"{label}.{moment}");

    protected override void Awake()
    {
        // Copied before anything else happens, so a test can tell whether value was already set
        // when the component woke; -1 means Awake has not run.
        valueSeenInAwake = value;
        Note("Awake");
    }

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnWillRenderObject() => Note("WillRender");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
