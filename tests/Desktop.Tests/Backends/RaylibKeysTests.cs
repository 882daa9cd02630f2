/*
 * Checks the key translation in both directions of exclusion: a keyboard code gives a raylib key
 * and no mouse button, and a mouse code gives a button and the Null key. The list of mouse codes
 * splits the enum between the two tests.
 */
using Desktop.Backends;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Tests.Backends;

public class RaylibKeysTests
{
    private static readonly KeyCode[] _mouse = [KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2];

    [Fact]
    public void Every_keyboard_code_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !_mouse.Contains(k)).ToArray();
        var mapped = keys.Select(RaylibKeys.ToKeyboard).ToArray();

        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Fewer distinct results than codes means two codes share a key, so pressing one would
        // also report the other.
        Assert.Equal(keys.Length, mapped.Distinct().Count());
        Assert.All(keys, k => Assert.Null(RaylibKeys.ToMouse(k)));
    }

    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.BackQuote, KeyboardKey.Grave)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Quote, KeyboardKey.Apostrophe)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    public void Maps_ranges_and_renamed_keys(KeyCode key, KeyboardKey expected) => Assert.Equal(expected, RaylibKeys.ToKeyboard(key));

    [Fact]
    public void Mouse_codes_are_the_left_right_and_middle_buttons()
    {
        // The pairing goes by position in the list: Mouse1 is the right button and Mouse2 the
        // middle one.
        Assert.Equal([MouseButton.Left, MouseButton.Right, MouseButton.Middle], _mouse.Select(k => RaylibKeys.ToMouse(k)!.Value));
        Assert.All(_mouse, k => Assert.Equal(KeyboardKey.Null, RaylibKeys.ToKeyboard(k)));
    }
}
