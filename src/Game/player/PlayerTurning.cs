using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Player;

/// <summary>
/// Turns the player and aims its light: toward the floor under the pointer (the light just beyond
/// that point), toward a dragging finger, or along the turn joystick (the light five units out).
/// Every turn is immediate.
/// </summary>
public sealed class PlayerTurning : Component
{
    private const float PointerLightLead = 2f;
    private const float JoystickReach = 5f;
    private const float JoystickLightLead = 1.3f;

    /// <summary>How far the pointer's ray looks for the floor.</summary>
    public float pointerRayLength = 100f;

    /// <summary>Floor rays cast since the stage began (the benchmark reads it).</summary>
    internal long floorRayCasts;

    private Rigidbody body = null!;
    private Transform lightTransform = null!;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{this}: the player turns its Rigidbody, and its object has none.");
        Light light = GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{this}: the player carries a Light on its object or a child, and there is none to aim.");
        lightTransform = light.transform;
    }

    /// <summary>Faces the floor point under the pointer and aims the light just beyond it.</summary>
    internal void FacePointer()
    {
        Vector3 pointer = Input.mousePosition;
        var screen = new Vector2(pointer.X, pointer.Y);
        if (CastFloorRay(screen, out Vector3 point)) Face(point - transform.position);
        // The ray again, as the light has always done: with the pointer off the floor neither turns.
        if (CastFloorRay(screen, out point))
        {
            Vector3 aim = point - lightTransform.position + PointerLightLead * transform.forward;
            lightTransform.rotation = QuaternionMath.LookRotation(aim);
        }
    }

    /// <summary>Turns toward the floor under a dragging finger at once; the light follows in <see cref="FacePointer"/>.</summary>
    internal void FaceScreenPoint(Vector2 screen)
    {
        if (CastFloorRay(screen, out Vector3 point)) Face(point - transform.position);
    }

    /// <summary>Turns along the turn joystick and aims the light five units out that way; at rest both keep their aim.</summary>
    internal void FollowTurnJoystick()
    {
        Vector2 axes = Joystick.Axes(GameJoysticks.Turn);
        var push = new Vector3(axes.X, 0f, axes.Y);
        if (VectorMath.Approximately(push, Vector3.Zero)) return;
        Face(new Vector3(JoystickReach * axes.X, 0f, JoystickReach * axes.Y));
        Vector3 aim = transform.position + JoystickReach * push - lightTransform.position + JoystickLightLead * transform.forward;
        lightTransform.rotation = QuaternionMath.LookRotation(aim);
    }

    private void Face(Vector3 direction) => body.MoveRotation(QuaternionMath.LookRotation(new Vector3(direction.X, 0f, direction.Z)));

    private bool CastFloorRay(Vector2 screen, out Vector3 point)
    {
        floorRayCasts++;
        return FloorRay.Cast(screen, pointerRayLength, out point);
    }
}
