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
/// (pressed this frame, released this frame) are worked out here against the last frame, and the
/// presses and releases the host saw between frames count too: a tap that went down and up again
/// before the frame began is still a press and a release of this frame.
/// </summary>
public sealed class Input
{
    private const int ButtonCount = 3;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _previousButtons = new bool[ButtonCount];
    private readonly bool[] _keysDown = new bool[(int)Key.Count];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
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

    /// <summary>The key went down this frame (also when it is already up again).</summary>
    public bool GetKeyDown(Key key) => key is > Key.None and < Key.Count && _keysDown[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Button 0 is the primary (left) button, 1 the secondary, 2 the middle.</summary>
    public bool GetMouseButton(int button) => button is >= 0 and < ButtonCount && _buttons[button];

    /// <summary>The button went down this frame, also when it came up again before the frame began (a tap).</summary>
    public bool GetMouseButtonDown(int button) => button is >= 0 and < ButtonCount && _buttonsDown[button];

    /// <summary>The button came up this frame; a tap reports both this and <see cref="GetMouseButtonDown"/>.</summary>
    public bool GetMouseButtonUp(int button) => button is >= 0 and < ButtonCount && _buttonsUp[button];

    public bool AnyKey => Array.IndexOf(_keys, true) >= 0;

    /// <summary>
    /// True while the pointer belongs to the HUD: its press began on a shown element that catches the
    /// pointer (a panel, a prompt, a button), and until the frame of its release. The HUD sets it at
    /// the start of the frame. Game-world readers of the pointer (the blade's pointer action) treat
    /// it as no press, no drag and no release, so a panel holds the input it is shown over.
    /// </summary>
    public bool PointerCapturedByHud { get; internal set; }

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

        for (var i = 0; i < (int)Key.Count; i++)
        {
            _keysDown[i] = _keys[i] && !_previousKeys[i];
        }

        foreach (var key in snapshot.KeysPressed)
        {
            if (key is > Key.None and < Key.Count)
            {
                _keysDown[(int)key] = true;
            }
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            var bit = 1 << i;
            _buttons[i] = (snapshot.Buttons & bit) != 0;
            _buttonsDown[i] = (_buttons[i] && !_previousButtons[i]) || (snapshot.ButtonsPressed & bit) != 0;
            _buttonsUp[i] = (!_buttons[i] && _previousButtons[i]) || (snapshot.ButtonsReleased & bit) != 0;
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

    /// <summary>Buttons (same bits) that went down since the last frame, whether or not they are still held.</summary>
    public int ButtonsPressed { get; set; }

    /// <summary>Buttons (same bits) that came up since the last frame, whether or not they are down again.</summary>
    public int ButtonsReleased { get; set; }

    public List<Key> KeysHeld { get; } = [];

    /// <summary>Keys that went down since the last frame, whether or not they are still held.</summary>
    public List<Key> KeysPressed { get; } = [];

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
        ButtonsPressed = 0;
        ButtonsReleased = 0;
        KeysHeld.Clear();
        KeysPressed.Clear();
        Touches.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        Buttons = other.Buttons;
        Focused = other.Focused;
        ButtonsPressed = other.ButtonsPressed;
        ButtonsReleased = other.ButtonsReleased;
        KeysHeld.Clear();
        KeysHeld.AddRange(other.KeysHeld);
        KeysPressed.Clear();
        KeysPressed.AddRange(other.KeysPressed);
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }
}
