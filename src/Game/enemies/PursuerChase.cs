namespace Nightward.Enemies;

/// <summary>
/// The pursuer: always knows where the player is, so it chases from the first moment and never
/// patrols or backs off. Its heavy steps shake the camera; it catches from 3 units.
/// </summary>
public sealed class PursuerChase : ZombieBehaviour
{
    private const float JoystickChaseFactor = 1.3f;
    private const float VoiceRepeat = 6f;
    private const float GiveUpWithin = 1f;
    private const float AttackApproach = 3f;
    private const float ShakeFrom = 0.8f;
    private const float ShakeCycle = 0.9f;
    private const float ShakeStep = 0.1f;

    private PursuerSense sight = null!;
    /// <summary>Phase of the walk shake; runs only while chasing.</summary>
    internal float walkTimer = 0.2f;

    /// <summary>The camera its steps shake; the follow camera eases back from each jolt.</summary>
    private Transform shakenCamera = null!;

    public PursuerChase()
    {
        moveSpeed = 2f;
        patrolWaitTime = 1f;
    }

    protected override ZombieSensor Sensor => sight;

    protected override void Awake()
    {
        sight = GetComponent<PursuerSense>() ?? throw new InvalidOperationException($"{this}: the zombie's object needs an PursuerSense.");
        Create(sight, clipsNeeded: 3);
        // It walks at shut doors as if they were open: its bump knocks them loose.
        nav!.plansThroughTag = GameTags.Door;
        shakenCamera = (GameObject.FindWithTag(Tags.MainCamera)
            ?? throw new InvalidOperationException($"{this}: the pursuer shakes the camera, but the stage has no object tagged \"{Tags.MainCamera}\".")).transform;
    }

    protected override void Moving()
    {
        ChaseToLastSighting(JoystickControl() ? moveSpeed * JoystickChaseFactor : moveSpeed, VoiceRepeat, GiveUpWithin);
        walkTimer += Time.deltaTime;
        if (walkTimer >= ShakeFrom)
        {
            int sideways = GameRandom.Range(-2, 2);
            int ahead = GameRandom.Range(-2, 2);
            shakenCamera.position += new Vector3(ShakeStep * sideways, 0f, ShakeStep * ahead);
        }
        if (walkTimer >= ShakeCycle) walkTimer = 0f;
    }

    /// <summary>Its sensor never reports being shone on; should a scene store it, the pursuer just stands.</summary>
    protected override void BackMoving() => Stop();

    protected override void Attack()
    {
        Transform target = player.transform;
        // The approach point is fixed along the player's facing before the player turns.
        nav.SetDestination(target.position + AttackApproach * target.forward);
        nav.Resume();
        anim.SetBool(AttackParameter, true);
        PlayClip(AttackClip);
        if (!sight.huntsEventTarget)
        {
            gameController.playerAlive = false;
            target.LookAt(transform.position);
        }
        AttackIs = true;
    }

    /// <summary>It has no route to walk: between tests that lost the trail it stands.</summary>
    protected override void NothingNoticed() => Stop();

    protected override void Patrolling() => Stop();

    protected override void Stop() => Stand(VoiceRepeat);
}
