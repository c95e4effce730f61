namespace Nightward.Enemies;

/// <summary>
/// The fast zombie: patrols at a run, chases at its own pace whatever the controls, and when the
/// player's light is on it, swerves round the light to the side it stands on instead of backing.
/// </summary>
public sealed class Enemy2AI : ZombieBehaviour
{
    private const float PatrolFactor = 2f;
    private const float SwerveFactor = 2f;
    private const float VoiceRepeat = 4f;
    private const float SwerveVoiceRepeat = 6f;
    private const float SwerveReach = 9f;
    private const float SwerveDistance = 8f;
    private const float SwerveAngle = 50f;
    private const float AttackApproach = 1.4f;

    public Enemy2Sight? enemySight;

    public Enemy2AI()
    {
        moveSpeed = 2.7f;
        patrolWaitTime = 0.2f;
    }

    protected override ZombieSensor Sensor => enemySight!;

    protected override void Awake()
    {
        enemySight = GetComponent<Enemy2Sight>() ?? throw new InvalidOperationException($"{this}: the zombie's object needs an Enemy2Sight.");
        Create(enemySight, clipsNeeded: 4);
    }

    protected override void Moving() => ChaseToLastSighting(moveSpeed, VoiceRepeat, WaypointReached);

    protected override void BackMoving()
    {
        shineIs = true;
        Transform target = player!.transform;
        Vector3 targetPosition = target.position;
        Vector3 zombiePosition = transform.position;
        float angle = VectorMath.Angle(zombiePosition - targetPosition, target.forward);
        float distance = Vector3.Distance(zombiePosition, targetPosition);
        // Only while it stands in the light does it pick a new way round; otherwise it keeps going.
        if (distance < SwerveReach && angle < enemySight!.personalFieldOfViewAngle / 2f)
        {
            nav!.SetDestination(SwervePoint(target, zombiePosition));
            nav.speed = moveSpeed * SwerveFactor;
            nav.Resume();
            anim!.SetInteger(StatusParameter, Walking);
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
        bool eventZombie = enemySight!.eventZombieIs;
        if (gController!.life)
        {
            TurnTargetTowardsZombie();
            if (!eventZombie) DropTargetLight();
            PlayClip(CatchClip);
        }
        Transform target = player!.transform;
        nav!.SetDestination(target.position + AttackApproach * target.forward);
        nav.Resume();
        anim!.SetBool(AttackParameter, true);
        PlayClip(AttackClip);
        if (!eventZombie) gController.life = false;
        AttackIs = true;
    }

    protected override void Patrolling() => PatrolRoute(moveSpeed * PatrolFactor, VoiceRepeat);

    protected override void Stop() => Stand(VoiceRepeat);
}
