/*
 * Checks that the Raylib key table pairs the engine's keyboard keys one to one with Raylib's, and
 * spot-checks single pairs, including some whose names differ on the two sides.
 */
using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.InputDevices;

public sealed class RaylibInputKeyMapTests
{
    [Fact]
    public void Every_game_key_has_its_own_keyboard_key()
    {
        var keys = RaylibInputKeyMap.Keys;
        // The gamepad's buttons come from the gamepad, not the keyboard.
        var gameKeys = Enum.GetValues<KeyCode>().Where(key => key is not (KeyCode.None or KeyCode.Count) && key < KeyCode.PadUp).ToHashSet();
        Assert.True(gameKeys.SetEquals(keys.Select(pair => pair.key)), "missing: " + string.Join(", ", gameKeys.Except(keys.Select(pair => pair.key))));
        // Set equality ignores repeats, so the distinct counts catch them: a key listed twice
        // would leave keys.Count one above its distinct count.
        Assert.Equal(keys.Count, keys.Select(pair => pair.key).Distinct().Count());
        Assert.Equal(keys.Count, keys.Select(pair => pair.keyboard).Distinct().Count());
    }

    [Theory]
    [InlineData(KeyCode.Escape, "Escape")]
    [InlineData(KeyCode.Q, "Q")]
    [InlineData(KeyCode.Alpha7, "Seven")]
    [InlineData(KeyCode.F12, "F12")]
    [InlineData(KeyCode.UpArrow, "Up")]
    [InlineData(KeyCode.Return, "Enter")]
    public void Keys_map_to_the_keyboard_keys_of_the_same_meaning(KeyCode key, string keyboard) =>
        Assert.Equal(keyboard, RaylibInputKeyMap.Keys.Single(pair => pair.key == key).keyboard.ToString());
}
