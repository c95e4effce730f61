namespace Nightward.Engine;

/// <summary>The game's physics world. Bodies, shapes and contacts come with the physics layer.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float stepSeconds)
    {
        _ = runtime;
        _ = stepSeconds;
    }

    internal void OnSceneBuilt()
    {
    }
}
