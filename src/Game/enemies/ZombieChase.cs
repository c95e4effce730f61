using System.Collections;

namespace Nightward.Enemies;

/// <summary>
/// The ordinary zombie: patrols its route or stands, walks to where it last noticed the player,
/// steps back while shone on, and catches a player within reach, which ends the attempt.
/// </summary>
public sealed class ZombieChase : ZombieBehaviour
{
    private const float JoystickChaseFactor = 1.3f;
    private const float PatrolFactor = 0.8f;
    private const float VoiceRepeat = 6f;
    private const float AttackSpeed = 2f;
    private const float BackStep = 0.01f;

    private ZombieSight sight = null!;

    public ZombieChase()
    {
        moveSpeed = 1.5f;
        patrolWaitTime = 1f;
    }

    protected override ZombieSensor Sensor => sight;

    protected override void Awake()
    {
        sight = GetComponent<ZombieSight>() ?? throw new InvalidOperationException($"{this}: the zombie's object needs an ZombieSight.");
        Create(sight, clipsNeeded: 4);
    }

    protected override void Start() => StartSequence(DelayStartAnimation());

    /// <summary>Zombies placed together fall out of step: each restarts its animation after its own delay.</summary>
    private IEnumerator DelayStartAnimation()
    {
        int hundredths = GameRandom.Range(0, 200);
        yield return Wait.Seconds(hundredths / 100f);
        anim.Play();
    }

    protected override void Moving() =>
        ChaseToLastSighting(JoystickControl() ? moveSpeed * JoystickChaseFactor : moveSpeed, VoiceRepeat, LastSightingReached);

    protected override void BackMoving()
    {
        shineIs = true;
        nav.Stop();
        transform.position -= BackStep * transform.forward;
        anim.SetInteger(StatusParameter, BackingOff);
        Voice(GroanClip, VoiceRepeat);
        CountBackOff();
    }

    protected override void Attack()
    {
        bool eventZombie = sight.huntsEventTarget;
        if (gameController.playerAlive)
        {
            TurnTargetTowardsZombie();
            if (eventZombie) PlayClip(CatchClip);
            else DropTargetLight();
        }
        Transform target = player.transform;
        nav.SetDestination(target.position + target.forward);
        nav.speed = AttackSpeed;
        nav.Resume();
        anim.SetBool(AttackParameter, true);
        if (!eventZombie) gameController.playerAlive = false;
        AttackIs = true;
    }

    protected override void Patrolling() => PatrolRoute(moveSpeed * PatrolFactor, VoiceRepeat);

    protected override void Stop() => Stand(VoiceRepeat);
}
