namespace Nightward.Enemies;

/// <summary>
/// The fast zombie's senses: the ordinary test with a wider cone, three times a second, and in
/// place of the catch a "shone on" verdict while the player faces it from close by.
/// </summary>
public sealed class FastZombieSight : LineOfSightSensor
{
    private const float WaitTime = 0.3f;
    private const float ShineDistance = 6f;
    private const float ReachDistance = 2f;

    /// <summary>Full opening of the view cone, in degrees.</summary>
    public float fieldOfViewAngle = 110f;
    /// <summary>Full opening of the player's own facing cone inside which the zombie counts as shone on.</summary>
    public float personalFieldOfViewAngle = 60f;

    protected override float ChooseLookPeriod() => WaitTime;

    protected override void Test()
    {
        Vector3 zombiePosition = transform.position;
        Transform target = player.transform;
        Vector3 targetPosition = target.position;
        Vector3 toTarget = targetPosition - zombiePosition;
        float viewAngle = VectorMath.Angle(toTarget, transform.forward);
        if (!ClearLine(toTarget, targetDistance, StageMask)) return;

        bool inView = HearOrSee(playerSteering, viewAngle, fieldOfViewAngle, targetPosition);

        float facingAngle = VectorMath.Angle(zombiePosition - targetPosition, target.forward);
        float distance = Vector3.Distance(zombiePosition, targetPosition);
        if (facingAngle < personalFieldOfViewAngle / 2f && distance < ShineDistance && inView)
        {
            // Shone on: the sighting the cone just wrote stays.
            verdict = ZombieVerdict.StepBack;
        }
        else if (distance < ReachDistance)
        {
            verdict = ZombieVerdict.WithinReach;
            lastSighting = targetPosition;
        }
    }
}
