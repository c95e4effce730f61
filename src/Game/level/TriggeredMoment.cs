using System.Collections;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>
/// A stage's scripted moment on a trigger volume. The first time something is inside the volume
/// the moment plays, once, as one sequence that starts in that frame.
/// </summary>
public abstract class TriggeredMoment : Component
{
    /// <summary>Something that starts the moment has been inside the volume; never cleared.</summary>
    private bool reached;
    /// <summary>Made with the stage, so the frame the moment starts in makes no garbage.</summary>
    private Sequence moment = null!;

    protected override void Awake() => moment = MakeSequence(Moment());

    protected override void OnTriggerStay(Collider other)
    {
        if (Starts(other)) reached = true;
    }

    /// <summary>What inside the volume starts the moment: anything, a zombie or a prop as much as the player.</summary>
    protected virtual bool Starts(Collider other) => true;

    protected override void Update()
    {
        if (!reached) return;
        // Started here rather than in the physics step that saw the contact, the moment keeps
        // frame time from its first step. Switching this component off ends the checks, not the moment.
        enabled = false;
        StartSequence(moment);
    }

    /// <summary>The moment as it happens, from the frame the volume is reached.</summary>
    protected abstract IEnumerator Moment();

    /// <summary>The sound source on the trigger object, which carries the moment's sound.</summary>
    protected AudioSource OwnSound() =>
        GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
}
