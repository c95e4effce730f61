using System.Collections;
using Nightward.Engine.Navigation;

namespace Nightward.Enemies;

/// <summary>
/// The follower: no eyes, no voice, no catch. It walks after the player whenever the player is
/// within 10 units, along the navigation grid and so round any wall, and halts right at the player.
/// </summary>
public sealed class Zombie1Move : Component
{
    private const float CheckInterval = 0.2f;

    public enum MonsterState
    {
        idle = 0,
        trace = 1,
        attack = 2,
        die = 3,
    }

    public MonsterState monsterState = MonsterState.idle;
    /// <summary>The player within this distance is followed.</summary>
    public float traceDist = 10f;
    /// <summary>The player within this distance halts the zombie.</summary>
    public float attackDist = 0.4f;
    /// <summary>Ends both sequences when set.</summary>
    public bool isDie;
    public Transform? monsterTr;
    public Transform? playerTr;
    public NavMeshAgent? nvAgent;

    protected override void Start()
    {
        monsterTr = transform;
        GameObject playerObject = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Player}\" to follow.");
        playerTr = playerObject.transform;
        nvAgent = GetComponent<NavMeshAgent>() ?? throw new InvalidOperationException($"{this}: the follower needs a NavMeshAgent.");
        StartSequence(CheckMonsterState());
        StartSequence(MonsterAction());
    }

    private IEnumerator CheckMonsterState()
    {
        WaitSeconds wait = Wait.Seconds(CheckInterval);
        while (!isDie)
        {
            yield return wait;
            float distance = Vector3.Distance(playerTr!.position, monsterTr!.position);
            if (distance <= attackDist) monsterState = MonsterState.attack;
            else if (distance <= traceDist) monsterState = MonsterState.trace;
            else monsterState = MonsterState.idle;
        }
    }

    private IEnumerator MonsterAction()
    {
        while (!isDie)
        {
            switch (monsterState)
            {
                case MonsterState.idle:
                case MonsterState.attack:
                    nvAgent!.Stop();
                    break;
                case MonsterState.trace:
                    nvAgent!.SetDestination(playerTr!.position);
                    nvAgent.Resume();
                    break;
            }
            yield return null;
        }
    }
}
