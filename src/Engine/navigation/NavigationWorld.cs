using System.Numerics;

namespace Nightward.Engine.Navigation;

/// <summary>
/// The scene's navigation: a walkable grid baked from the level's solid colliders when a scene
/// loads, door volumes that open and close the way as they switch, and the agents that walk it.
/// </summary>
public sealed class NavigationWorld
{
    private const float Margin = 1f;

    private readonly Runtime runtime;
    private readonly List<SolidBox> boxes = new();
    private readonly List<NavObstacle> staticObstacles = new();
    private readonly Dictionary<Collider, int> doorVolumes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, PassingGrid> passingGrids = new();
    private readonly List<NavMeshAgent> agents = new();
    private NavGrid? grid;
    private bool needsBake;
    private bool listening;

    internal NavigationWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Cell size of the grid in world units.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far every agent keeps its centre off the walls.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>The baked grid, or null when the scene has no solid geometry.</summary>
    public NavGrid? Grid
    {
        get
        {
            EnsureBaked();
            return grid;
        }
    }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>
    /// The grid an agent plans on: the scene's own, or, for an agent that breaks through the door
    /// volumes of objects tagged <see cref="NavMeshAgent.plansThroughTag"/>, the same grid without them.
    /// </summary>
    public NavGrid? GridFor(NavMeshAgent agent)
    {
        NavGrid? shared = Grid;
        string tag = agent.plansThroughTag;
        if (shared == null || string.IsNullOrEmpty(tag)) return shared;
        if (!passingGrids.TryGetValue(tag, out PassingGrid? passing))
        {
            passing = new PassingGrid(new NavGrid(shared.Settings));
            passing.grid.Bake(staticObstacles);
            runtime.Physics.StaticSolidBoxes(boxes);
            foreach (SolidBox box in boxes)
            {
                if (!doorVolumes.ContainsKey(box.collider) || box.collider.gameObject.CompareTag(tag)) continue;
                passing.doorVolumes[box.collider] = passing.grid.AddDynamicObstacle(ToObstacle(box), ColliderRoles.BlocksInPlace(box.collider));
            }
            passingGrids[tag] = passing;
        }
        return passing.grid;
    }

    internal void OnSceneBuilt()
    {
        if (!listening)
        {
            runtime.Physics.BlockingChanged += OnBlockingChanged;
            listening = true;
        }
        needsBake = true;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => agents.Remove(agent);

    internal void DrawDebugView()
    {
        if (runtime.Rendering.DebugLines.Enabled) NavigationDebugView.Draw(runtime, Grid, agents);
    }

    /// <summary>One physics step of every agent's walk.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (agents.Count == 0) return;
        EnsureBaked();
        for (int index = 0; index < agents.Count; index++)
        {
            NavMeshAgent agent = agents[index];
            if (agent.isActiveAndEnabled) agent.Advance(deltaSeconds);
        }
    }

    /// <summary>Bakes again from the colliders as they stand now.</summary>
    public void Rebake()
    {
        needsBake = true;
        EnsureBaked();
    }

    private void EnsureBaked()
    {
        if (!needsBake) return;
        needsBake = false;
        doorVolumes.Clear();
        passingGrids.Clear();
        staticObstacles.Clear();
        runtime.Physics.StaticSolidBoxes(boxes);
        boxes.RemoveAll(box => box.collider.GetComponent<NavMeshAgent>() != null || box.collider.GetComponentInParent<NavMeshAgent>() != null);
        if (boxes.Count == 0)
        {
            grid = null;
            return;
        }
        var minimum = new Vector2(float.MaxValue);
        var maximum = new Vector2(float.MinValue);
        foreach (SolidBox box in boxes)
        {
            Vector3 reach = Reach(box);
            minimum = Vector2.Min(minimum, new Vector2(box.center.X - reach.X, box.center.Z - reach.Z));
            maximum = Vector2.Max(maximum, new Vector2(box.center.X + reach.X, box.center.Z + reach.Z));
        }
        NavGridSettings settings = NavGridSettings.ForArea(minimum.X - Margin, minimum.Y - Margin, maximum.X + Margin, maximum.Y + Margin) with
        {
            CellSize = CellSize,
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
        };
        grid = new NavGrid(settings);
        foreach (SolidBox box in boxes)
        {
            if (!box.isDoorVolume) staticObstacles.Add(ToObstacle(box));
        }
        grid.Bake(staticObstacles);
        // The search's room (a few arrays the size of the grid) comes with the bake, in the load,
        // rather than with the first walk in play.
        grid.MakeSearchRoom();
        foreach (SolidBox box in boxes)
        {
            if (box.isDoorVolume) doorVolumes[box.collider] = grid.AddDynamicObstacle(ToObstacle(box), ColliderRoles.BlocksInPlace(box.collider));
        }
    }

    private void OnBlockingChanged(Collider collider)
    {
        if (needsBake || grid == null) return;
        if (doorVolumes.TryGetValue(collider, out int id))
        {
            NavObstacle obstacle = ToObstacle(SolidBox.Of(collider));
            bool blocks = ColliderRoles.BlocksInPlace(collider) && collider.GetComponentInParent<NavMeshAgent>() == null;
            grid.MoveDynamicObstacle(id, obstacle);
            grid.SetObstacleEnabled(id, blocks);
            // Over the pairs: the first read of Values would make its collection object.
            foreach ((string _, PassingGrid passing) in passingGrids)
            {
                if (!passing.doorVolumes.TryGetValue(collider, out int passingId)) continue;
                passing.grid.MoveDynamicObstacle(passingId, obstacle);
                passing.grid.SetObstacleEnabled(passingId, blocks);
            }
            return;
        }
        // Plain level geometry that changed after all: rare, so bake it all again.
        needsBake = true;
    }

    private static NavObstacle ToObstacle(SolidBox box) => new(box.center, box.halfExtents, box.rotation);

    /// <summary>Half the size of the box's footprint along the world axes.</summary>
    private static Vector3 Reach(SolidBox box)
    {
        Vector3 x = Vector3.Abs(VectorMath.Rotate(new Vector3(box.halfExtents.X, 0, 0), box.rotation));
        Vector3 y = Vector3.Abs(VectorMath.Rotate(new Vector3(0, box.halfExtents.Y, 0), box.rotation));
        Vector3 z = Vector3.Abs(VectorMath.Rotate(new Vector3(0, 0, box.halfExtents.Z), box.rotation));
        return x + y + z;
    }

    /// <summary>A grid for agents that break through one tag's door volumes, and the ids of the other door volumes in it.</summary>
    private sealed class PassingGrid(NavGrid grid)
    {
        public readonly NavGrid grid = grid;
        public readonly Dictionary<Collider, int> doorVolumes = new(ReferenceEqualityComparer.Instance);
    }
}
