namespace Nightward.Flow;

/// <summary>The exit of a stage: the player standing in its volume wins the stage; nothing else does.</summary>
public sealed class StageClearController : Component
{
    /// <summary>The collision shape of the object tagged "Player".</summary>
    internal Collider? player;

    private GameController gameController = null!;

    protected override void Start()
    {
        GameObject playerObject = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Player}\".");
        player = playerObject.GetComponent<Collider>();
        if (player == null) Log.Warning($"{this}: the player '{playerObject.name}' has no collider, so nothing can reach this exit.");
        GameObject controllerObject = GameObject.FindWithTag(GameTags.GameController)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.GameController}\".");
        gameController = controllerObject.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"{this}: '{controllerObject.name}' is tagged \"{GameTags.GameController}\" but has no GameController.");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (player != null && other == player) gameController.stageClear = true;
    }
}
