using System.Numerics;

namespace Slashfall.Engine;

/// <summary>Phase of one touch during a frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen, in pixels from the top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the player is pressing this frame. The host (window, replay or test script) fills an
/// <see cref="InputSnapshot"/> before each frame and hands it to <see cref="Apply"/>; edges
/// (pressed this frame, released this frame) are worked out here against the last frame.
/// </summary>
public sealed class Input
{
    private const int ButtonCount = 3;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _previousButtons = new bool[ButtonCount];
    private readonly List<Touch> _touches = [];

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Whether the window has the keyboard focus this frame (always true headless unless told otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True in the first frame after the window lost the focus.</summary>
    public bool FocusLost { get; private set; }

    public int TouchCount => _touches.Count;

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Button 0 is the primary (left) button, 1 the secondary, 2 the middle.</summary>
    public bool GetMouseButton(int button) => button is >= 0 and < ButtonCount && _buttons[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < ButtonCount && _buttons[button] && !_previousButtons[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < ButtonCount && !_buttons[button] && _previousButtons[button];

    public bool AnyKey => Array.IndexOf(_keys, true) >= 0;

    /// <summary>Takes the state for the coming frame.</summary>
    public void Apply(InputSnapshot snapshot)
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        Array.Clear(_keys);
        foreach (var key in snapshot.KeysHeld)
        {
            if (key is > Key.None and < Key.Count)
            {
                _keys[(int)key] = true;
            }
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i] = (snapshot.Buttons & (1 << i)) != 0;
        }

        FocusLost = HasFocus && !snapshot.Focused;
        HasFocus = snapshot.Focused;
        PointerDelta = snapshot.PointerPosition - PointerPosition;
        PointerPosition = snapshot.PointerPosition;
        _touches.Clear();
        _touches.AddRange(snapshot.Touches);
    }
}

/// <summary>The raw input of one frame: pointer, buttons as bits (1 primary, 2 secondary, 4 middle), keys held, touches.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPosition { get; set; }

    public int Buttons { get; set; }

    public List<Key> KeysHeld { get; } = [];

    public List<Touch> Touches { get; } = [];

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused { get; set; } = true;

    public bool PrimaryDown
    {
        get => (Buttons & 1) != 0;
        set => Buttons = value ? Buttons | 1 : Buttons & ~1;
    }

    public void Clear()
    {
        Buttons = 0;
        KeysHeld.Clear();
        Touches.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        Buttons = other.Buttons;
        Focused = other.Focused;
        KeysHeld.Clear();
        KeysHeld.AddRange(other.KeysHeld);
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }
}
