using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests.Enemies;

/// <summary>Walks its object's body towards a point at a steady pace each physics step, as a stand-in for the player's steering.</summary>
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
