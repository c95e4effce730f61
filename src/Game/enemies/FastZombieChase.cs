namespace Nightward.Enemies;

/// <summary>
/// The fast zombie: patrols at a run, chases at its own pace whatever the controls, and when the
/// player's light is on it, swerves round the light to the side it stands on instead of backing.
/// </summary>
public sealed class FastZombieChase : ZombieBehaviour
{
    private const float PatrolFactor = 2f;
    private const float SwerveFactor = 2f;
    private const float VoiceRepeat = 4f;
    private const float SwerveVoiceRepeat = 6f;
    private const float SwerveReach = 9f;
    private const float SwerveDistance = 8f;
    private const float SwerveAngle = 50f;
    private const float AttackApproach = 1.4f;

    private FastZombieSight sight = null!;

    public FastZombieChase()
    {
        moveSpeed = 2.7f;
        patrolWaitTime = 0.2f;
    }

    protected override ZombieSensor Sensor => sight;

    protected override void Awake()
    {
        sight = GetComponent<FastZombieSight>() ?? throw new InvalidOperationException($"{this}: the zombie's object needs an FastZombieSight.");
        Create(sight, clipsNeeded: 4);
    }

    protected override void Moving() => ChaseToLastSighting(moveSpeed, VoiceRepeat, LastSightingReached);

    protected override void BackMoving()
    {
        shineIs = true;
        Transform target = player.transform;
        Vector3 targetPosition = target.position;
        Vector3 zombiePosition = transform.position;
        float angle = VectorMath.Angle(zombiePosition - targetPosition, target.forward);
        float distance = Vector3.Distance(zombiePosition, targetPosition);
        // Only while it stands in the light does it pick a new way round; otherwise it keeps going.
        if (distance < SwerveReach && angle < sight.personalFieldOfViewAngle / 2f)
        {
            nav.SetDestination(SwervePoint(target, zombiePosition));
            nav.speed = moveSpeed * SwerveFactor;
            nav.Resume();
            anim.SetInteger(StatusParameter, Walking);
        }
        Voice(ChaseClip, SwerveVoiceRepeat);
        CountBackOff();
    }

    /// <summary>8 units out from the player, 50° off the player's facing on the zombie's side.</summary>
    public static Vector3 SwervePoint(Transform target, Vector3 zombiePosition)
    {
        bool onTheRight = target.InverseTransformPoint(zombiePosition).X > 0f;
        Quaternion turn = QuaternionMath.AngleAxis(onTheRight ? SwerveAngle : -SwerveAngle, VectorMath.Up);
        return target.position + Vector3.Transform(target.forward * SwerveDistance, turn);
    }

    protected override void Attack()
    {
        bool eventZombie = sight.huntsEventTarget;
        if (gameController.playerAlive)
        {
            TurnTargetTowardsZombie();
            if (!eventZombie) DropTargetLight();
            PlayClip(CatchClip);
        }
        Transform target = player.transform;
        nav.SetDestination(target.position + AttackApproach * target.forward);
        nav.Resume();
        anim.SetBool(AttackParameter, true);
        PlayClip(AttackClip);
        if (!eventZombie) gameController.playerAlive = false;
        AttackIs = true;
    }

    protected override void Patrolling() => PatrolRoute(moveSpeed * PatrolFactor, VoiceRepeat);

    protected override void Stop() => Stand(VoiceRepeat);
}
