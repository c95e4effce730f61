using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests;

/// <summary>
/// Walks its object's body towards a point at a steady pace each physics step: a test's own feet
/// for a player whose controls are off, or for a prop. Kept apart from the harness: it is a
/// component the test adds, not a way to run the game.
/// </summary>
internal sealed class StepWalker : Component
{
    public Vector3 goal;
    public float speed = 1.5f;

    protected override void FixedUpdate()
    {
        Rigidbody body = GetComponent<Rigidbody>()!;
        Vector3 position = transform.position;
        body.MovePosition(VectorMath.MoveTowards(position, goal, speed * Time.fixedDeltaTime));
    }
}
