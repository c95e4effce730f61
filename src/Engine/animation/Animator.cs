using System.Numerics;
using System.Reflection;

namespace Nightward.Engine.Animation;

/// <summary>
/// An animation state machine with named integer and boolean parameters. The content gives its
/// states: entry rules on the parameters and the pose of each moving part. The animation runs on
/// game time, so it freezes while the game is paused. It moves after the updates and the timed
/// sequences, so a parameter either sets shows in the same frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> parameters = new();
    private readonly List<RestingPose> restingPoses = new();
    private readonly Dictionary<string, int> restingIndex = new();
    private AnimatorState? current;
    private float stateTime;
    private float blend = 1f;
    private bool[] eventsFired = [];

    public List<AnimatorState> states = new();
    public float speed = 1f;

    /// <summary>The state playing now, or "" when no state's rules hold.</summary>
    public string CurrentStateName => current?.name ?? "";

    /// <summary>Seconds the current state has played.</summary>
    public float CurrentStateTime => stateTime;

    /// <summary>How often the current state was asked to play again.</summary>
    public int PlayCount { get; private set; }

    public void SetInteger(string name, int value) => parameters[name] = value;
    public int GetInteger(string name) => parameters.TryGetValue(name, out int value) ? value : 0;
    public void SetBool(string name, bool value) => parameters[name] = value ? 1 : 0;
    public bool GetBool(string name) => GetInteger(name) != 0;

    /// <summary>Plays the current state again from the start, as a zombie does to fall out of step with the others.</summary>
    public void Play()
    {
        PlayCount++;
        stateTime = 0f;
        Array.Clear(eventsFired);
    }

    protected override void Awake()
    {
        foreach (AnimatorState state in states)
        {
            foreach (AnimatorPart part in state.parts) Remember(part.path);
            // A parameter first set in play would grow the table then: every one the rules read starts at 0, as an unset one reads.
            foreach (AnimatorCondition rule in state.when) parameters.TryAdd(rule.parameter, 0);
        }
        Choose(force: true);
        Pose();
    }

    private void Remember(string path)
    {
        if (restingIndex.ContainsKey(path)) return;
        Transform target = Find(path) ?? throw new InvalidOperationException($"{this}: no child '{path}' to animate.");
        restingIndex[path] = restingPoses.Count;
        restingPoses.Add(new RestingPose(target, target.localPosition, target.localRotation, target.localScale));
    }

    private Transform? Find(string path)
    {
        if (path.Length == 0) return transform;
        Transform? walk = transform;
        foreach (string segment in path.Split('/'))
        {
            walk = walk?.Find(segment);
            if (walk == null) return null;
        }
        return walk;
    }

    protected override void LateUpdate()
    {
        float delta = Time.deltaTime * speed;
        // Paused: parameters may change, but nothing moves until time runs again.
        if (delta <= 0f) return;
        Choose(force: false);
        stateTime += delta;
        if (current != null && blend < 1f) blend = current.blendTime <= 0f ? 1f : MathF.Min(1f, blend + delta / current.blendTime);
        FireEvents();
        Pose();
    }

    private void Choose(bool force)
    {
        AnimatorState? chosen = null;
        foreach (AnimatorState state in states)
        {
            bool holds = true;
            foreach (AnimatorCondition condition in state.when)
            {
                if (GetInteger(condition.parameter) != condition.equals)
                {
                    holds = false;
                    break;
                }
            }
            if (!holds) continue;
            chosen = state;
            break;
        }
        if (!force && chosen == current) return;
        current = chosen;
        stateTime = 0f;
        blend = force ? 1f : 0f;
        // One array for every state, so a change of state makes no garbage.
        int events = chosen?.events.Count ?? 0;
        if (eventsFired.Length < events) eventsFired = new bool[events];
        else Array.Clear(eventsFired);
    }

    private void FireEvents()
    {
        if (current == null) return;
        for (int index = 0; index < current.events.Count; index++)
        {
            AnimatorEvent animatorEvent = current.events[index];
            if (eventsFired[index] || stateTime < animatorEvent.time) continue;
            eventsFired[index] = true;
            Component target = animatorEvent.target ?? throw new InvalidOperationException($"{this}: an event of state '{current.name}' has no target.");
            MethodInfo method = target.GetType().GetMethod(animatorEvent.method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{target.GetType().Name} has no public operation '{animatorEvent.method}()' for state '{current.name}'.");
            method.Invoke(target, null);
        }
    }

    /// <summary>Moves every animated part toward the current state's pose.</summary>
    private void Pose()
    {
        for (int index = 0; index < restingPoses.Count; index++)
        {
            var (target, restPosition, restRotation, restScale) = restingPoses[index];
            Vector3 position = restPosition;
            Quaternion rotation = restRotation;
            Vector3 scale = restScale;
            AnimatorPart? part = PartFor(index);
            if (part != null)
            {
                float swing = MathF.Sin((stateTime * part.frequency + part.phase) * MathF.Tau);
                position += part.position + part.swingPosition * swing;
                rotation = restRotation * QuaternionMath.Euler(part.rotation + part.swingRotation * swing);
                if (part.scale != Vector3.Zero) scale = restScale * part.scale;
            }
            if (blend >= 1f)
            {
                target.localPosition = position;
                target.localRotation = rotation;
                target.localScale = scale;
                continue;
            }
            target.localPosition = VectorMath.LerpUnclamped(target.localPosition, position, blend);
            target.localRotation = Quaternion.Normalize(Quaternion.Slerp(target.localRotation, rotation, blend));
            target.localScale = VectorMath.LerpUnclamped(target.localScale, scale, blend);
        }
    }

    private AnimatorPart? PartFor(int index)
    {
        if (current == null) return null;
        foreach (AnimatorPart part in current.parts)
        {
            if (restingIndex.TryGetValue(part.path, out int partIndex) && partIndex == index) return part;
        }
        return null;
    }

    /// <summary>Where a part stands when no state moves it. A class, not a tuple: a list of tuples was code compiled on the first load of a stage.</summary>
    private sealed record RestingPose(Transform Target, Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
