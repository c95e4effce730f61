namespace Nightward.Flow;

/// <summary>
/// Asks before the game ends: the back key (Escape, the gamepad's B) or an exit button brings up
/// a small "Quit? Yes / No" panel. Yes quits; No, or the back key again, puts it away.
/// </summary>
public sealed class QuitQuestion : Component
{
    /// <summary>The question, shown while it is asked; it covers the screen, so the buttons under it wait.</summary>
    public GameObject panel = null!;
    /// <summary>Another panel whose own back key closes it: while it is up, the back key does not ask.</summary>
    public GameObject? waitWhileShown;

    public bool IsAsking => Panel.activeSelf;

    private GameObject Panel => panel ?? throw new InvalidOperationException($"{this}: panel is not set in the scene.");

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape) || (waitWhileShown != null && waitWhileShown.activeSelf)) return;
        if (IsAsking) No();
        else Ask();
    }

    public void Ask() => Panel.SetActive(true);

    public void Yes() => Application.Quit();

    public void No() => Panel.SetActive(false);
}
