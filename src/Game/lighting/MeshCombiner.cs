using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>
/// Merges the mesh renderers under its object into the renderer's static batches: each is marked
/// static and, when a target material is given, drawn with it, so the whole group becomes one
/// mesh per material and costs one draw.
/// </summary>
public sealed class MeshCombiner : Component
{
    public Material? targetMaterial;

    protected override void Start()
    {
        foreach (MeshRenderer renderer in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (targetMaterial != null) renderer.sharedMaterial = targetMaterial;
            renderer.isStatic = true;
        }
    }
}
