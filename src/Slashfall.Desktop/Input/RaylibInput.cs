using Raylib_cs;
using Slashfall.Engine;

namespace Slashfall.Desktop.Input;

/// <summary>
/// Reads the window's live input: mouse, the keys the game knows, and fingers where the platform
/// reports them, with the presses and releases since the last frame (the library's key queue, and
/// the X server's raw button events where they can be had) so that a tap shorter than a frame counts.
/// </summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    private static readonly (Key Key, GamepadButton Button)[] GamepadButtons =
    [
        (Key.GamepadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadRight, GamepadButton.LeftFaceRight),
        (Key.GamepadSouth, GamepadButton.RightFaceDown),
        (Key.GamepadEast, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight),
    ];

    public static void Read(RawInput raw, X11RawButtons? rawButtons)
    {
        raw.Clear();
        raw.Pointer = Raylib.GetMousePosition();
        raw.Buttons = (Raylib.IsMouseButtonDown(MouseButton.Left) ? 1 : 0)
            | (Raylib.IsMouseButtonDown(MouseButton.Right) ? 2 : 0)
            | (Raylib.IsMouseButtonDown(MouseButton.Middle) ? 4 : 0);
        raw.Pressed = Edges(Raylib.IsMouseButtonPressed);
        raw.Released = Edges(Raylib.IsMouseButtonReleased);
        if (rawButtons is not null)
        {
            rawButtons.Drain(out var pressed, out var released);

            // The raw events cover the whole screen: only clicks on this window are the player's.
            if (Raylib.IsCursorOnScreen() || Raylib.IsWindowFocused())
            {
                raw.Pressed |= pressed;
                raw.Released |= released;
            }
        }

        foreach (var (key, raylibKey) in Keys)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                raw.Keys.Add(key);
            }
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (key, button) in GamepadButtons)
            {
                if (Raylib.IsGamepadButtonDown(0, button))
                {
                    raw.Keys.Add(key);
                }
            }
        }

        // The library queues every key press of the frame, so a key tapped between frames is here.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = FromRaylib((KeyboardKey)code);
            if (key != Key.None && !raw.KeysPressed.Contains(key))
            {
                raw.KeysPressed.Add(key);
            }
        }

        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            raw.Touches.Add(new RawTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        }
    }

    private static int Edges(Func<MouseButton, CBool> edge) =>
        (edge(MouseButton.Left) ? 1 : 0) | (edge(MouseButton.Right) ? 2 : 0) | (edge(MouseButton.Middle) ? 4 : 0);

    private static Key FromRaylib(KeyboardKey code)
    {
        foreach (var (key, raylibKey) in Keys)
        {
            if (raylibKey == code)
            {
                return key;
            }
        }

        return Key.None;
    }

    /// <summary>The library's key for each engine key.</summary>
    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        _ => KeyboardKey.Null,
    };

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var raylibKey = ToRaylib(key);
            if (raylibKey != KeyboardKey.Null)
            {
                table.Add((key, raylibKey));
            }
        }

        return [.. table];
    }
}
