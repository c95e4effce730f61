/*
 * Turns navigation state into debug lines in two passes: Draw outlines the grid's walkable area
 * through DrawEdges, then joins the path corners of each active agent that has a path. Nothing is
 * kept between calls, so the lines follow the grid and agents passed in.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Navigation;

/// <summary>
/// Draws the baked grid and the agents' paths as debug lines while the debug view (F3) is on:
/// the edges between walkable and blocked cells in blue, each agent's path in yellow.
/// </summary>
internal static class NavigationDebugView
{
    private static readonly Color EdgeColour = new(0.2f, 0.55f, 1f, 1f);
    private static readonly Color PathColour = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>
    /// Edge lines lie at this height and paths at twice it, so a path at 0.1 stays above the edges.
    /// </summary>
    private const float Lift = 0.05f;

    public static void Draw(Runtime runtime, NavGrid? grid, IReadOnlyList<NavMeshAgent> agents)
    {
        DebugLineList lines = runtime.Rendering.DebugLines;
        if (!lines.Enabled) return;
        if (grid != null) DrawEdges(lines, grid);
        foreach (NavMeshAgent agent in agents)
        {
            if (!agent.isActiveAndEnabled || !agent.hasPath) continue;
            IReadOnlyList<Vector3> corners = agent.pathCorners;
            // Each line needs two corners, so three corners give two lines and one gives none.
            for (int index = 0; index + 1 < corners.Count; index++)
                lines.Add(corners[index] with { Y = Lift * 2 }, corners[index + 1] with { Y = Lift * 2 }, PathColour);
        }
    }

    private static void DrawEdges(DebugLineList lines, NavGrid grid)
    {
        float half = grid.CellSize * 0.5f;
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                Vector3 centre = grid.CellCentre(x, z) with { Y = Lift };
                // A side is drawn where the neighbour is blocked or off the grid, with the range
                // tested before IsWalkable is asked. Only the walkable cell draws, so a shared
                // border appears once.
                if (x + 1 >= grid.Width || !grid.IsWalkable(x + 1, z))
                    lines.Add(centre + new Vector3(half, 0, -half), centre + new Vector3(half, 0, half), EdgeColour);
                if (x == 0 || !grid.IsWalkable(x - 1, z))
                    lines.Add(centre + new Vector3(-half, 0, -half), centre + new Vector3(-half, 0, half), EdgeColour);
                if (z + 1 >= grid.Height || !grid.IsWalkable(x, z + 1))
                    lines.Add(centre + new Vector3(-half, 0, half), centre + new Vector3(half, 0, half), EdgeColour);
                if (z == 0 || !grid.IsWalkable(x, z - 1))
                    lines.Add(centre + new Vector3(-half, 0, -half), centre + new Vector3(half, 0, -half), EdgeColour);
            }
        }
    }
}
