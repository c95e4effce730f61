namespace Nightward.Enemies;

/// <summary>
/// The ordinary zombie's senses: about once a second it looks along one ray on the level's layer.
/// On a clear line it hears a running player, sees one inside its view cone, and reports a catch
/// below 2 units. Between tests the zombie acts on what it last noticed.
/// </summary>
public sealed class ZombieSight : LineOfSightSensor
{
    private const float ReachDistance = 2f;

    /// <summary>Full opening of the view cone, in degrees.</summary>
    public float fieldOfViewAngle = 80f;

    /// <summary>Each zombie keeps its own period, so their tests fall at different moments.</summary>
    protected override float ChooseLookPeriod() => 0.90f + 0.01f * GameRandom.Range(0, 20);

    protected override void Test()
    {
        Vector3 zombiePosition = transform.position;
        Vector3 targetPosition = player.transform.position;
        Vector3 toTarget = targetPosition - zombiePosition;
        float viewAngle = VectorMath.Angle(toTarget, transform.forward);
        if (!ClearLine(toTarget, targetDistance, StageMask)) return;

        HearOrSee(playerSteering, viewAngle, fieldOfViewAngle, targetPosition);
        if (Vector3.Distance(zombiePosition, targetPosition) < ReachDistance)
        {
            verdict = ZombieVerdict.WithinReach;
            lastSighting = targetPosition;
        }
    }
}
