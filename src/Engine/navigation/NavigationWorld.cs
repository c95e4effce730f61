namespace Nightward.Engine.Navigation;

/// <summary>The scene's navigation: the baked walkable area and the agents that walk it.</summary>
public sealed class NavigationWorld
{
    private readonly Runtime runtime;

    internal NavigationWorld(Runtime runtime) => this.runtime = runtime;

    internal void Advance(float deltaSeconds)
    {
        _ = runtime;
        _ = deltaSeconds;
    }

    internal void OnSceneBuilt()
    {
    }
}
