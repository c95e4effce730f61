namespace Nightward.Lighting;

/// <summary>Keeps its object where another object is: a light that goes along with something.</summary>
public sealed class FollowingLight2D : Component
{
    public GameObject? toFollow;

    protected override void Update()
    {
        if (toFollow != null) transform.position = toFollow.transform.position;
    }
}
