using System.Collections;
using Nightward.Engine.Navigation;

namespace Nightward.Enemies;

/// <summary>
/// The follower: no eyes, no voice, no catch. It walks after the player whenever the player is
/// within 10 units, along the navigation grid and so round any wall, and halts right at the player.
/// </summary>
public sealed class FollowingZombie : Component
{
    private const float CheckInterval = 0.2f;

    public enum FollowState
    {
        Standing,
        Following,
        Halted,
        Stopped,
    }

    /// <summary>The player within this distance is followed.</summary>
    public float followWithin = 10f;
    /// <summary>The player within this distance halts the zombie.</summary>
    public float haltWithin = 0.4f;

    internal FollowState state = FollowState.Standing;
    /// <summary>Ends both sequences when set.</summary>
    internal bool stopped;

    private Transform body = null!;
    private Transform target = null!;
    private NavMeshAgent agent = null!;

    protected override void Start()
    {
        body = transform;
        GameObject playerObject = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Player}\" to follow.");
        target = playerObject.transform;
        agent = GetComponent<NavMeshAgent>() ?? throw new InvalidOperationException($"{this}: the follower needs a NavMeshAgent.");
        StartSequence(WatchDistance());
        StartSequence(FollowOrHalt());
    }

    private IEnumerator WatchDistance()
    {
        WaitSeconds wait = Wait.Seconds(CheckInterval);
        while (!stopped)
        {
            yield return wait;
            float distance = Vector3.Distance(target.position, body.position);
            if (distance <= haltWithin) state = FollowState.Halted;
            else if (distance <= followWithin) state = FollowState.Following;
            else state = FollowState.Standing;
        }
    }

    private IEnumerator FollowOrHalt()
    {
        while (!stopped)
        {
            switch (state)
            {
                case FollowState.Standing:
                case FollowState.Halted:
                    agent.Stop();
                    break;
                case FollowState.Following:
                    agent.SetDestination(target.position);
                    agent.Resume();
                    break;
            }
            yield return null;
        }
    }
}
