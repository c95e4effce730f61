using Jitter2.Collision;

namespace Nightward.Engine;

/// <summary>Keeps contacts away from trigger shapes: triggers report through the step's overlap queries.</summary>
internal sealed class SolidPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy first, IDynamicTreeProxy second) =>
        first is IColliderShape { IsTrigger: false } && second is IColliderShape { IsTrigger: false };
}
