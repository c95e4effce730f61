using Nightward.Engine.Content;

namespace Nightward.Level;

/// <summary>
/// Which hint a hint object shows for each hint number its stage's lesson sets (keys of
/// content/texts/hints.json), written <c>{"3": "walk", "2": "turn"}</c>. A number left out shows
/// nothing; 0 always hides the hint.
/// </summary>
[NamedSlots]
public sealed class HintKeys
{
    [Slot("1", Optional = true)] public string one = "";
    [Slot("2", Optional = true)] public string two = "";
    [Slot("3", Optional = true)] public string three = "";

    /// <summary>The key for <paramref name="number"/>, or "" for none.</summary>
    public string For(int number) => number switch { 1 => one, 2 => two, 3 => three, _ => "" };

    public IEnumerable<string> All => [one, two, three];
}
