using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>A button that swaps the player's own light (the first on the player or its children) for a replacement light and back.</summary>
public sealed class LightSwapButton : Component
{
    /// <summary>True: the next press switches the replacement off and the player's light on.</summary>
    internal bool newlight = true;
    internal Light playerLight = null!;

    private GameObject newLight = null!;

    protected override void Start()
    {
        GameObject player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".");
        // The player template carries its light on a child ("Player Light").
        playerLight = player.GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{this}: the player '{player.name}' has no Light on itself or its children.");
        newLight = GameObject.FindWithTag(GameTags.NewLight)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.NewLight}\".");
    }

    public void OnClickStartBtn()
    {
        bool wasSet = newlight;
        newlight = !newlight;
        if (wasSet)
        {
            newLight.SetActive(false);
            playerLight.enabled = true;
        }
        else
        {
            newLight.SetActive(true);
            playerLight.enabled = false;
        }
    }
}
