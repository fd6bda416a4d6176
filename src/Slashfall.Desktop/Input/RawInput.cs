using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Input;

/// <summary>A finger the platform reports, before phases are worked out.</summary>
internal readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// One frame of input as the platform gives it (or a recording holds it): pointer position, mouse
/// buttons as bits (1 primary, 2 secondary, 4 middle), keys held, fingers down, and the presses and
/// releases that happened since the last frame (so a tap shorter than a frame is kept). This is
/// what is recorded and replayed; touch phases and the mouse-drag stroke are derived from it.
/// </summary>
internal sealed class RawInput
{
    public Vector2 Pointer { get; set; }

    public int Buttons { get; set; }

    /// <summary>Buttons (same bits) pressed since the last frame, held now or not.</summary>
    public int Pressed { get; set; }

    /// <summary>Buttons (same bits) released since the last frame, up now or not.</summary>
    public int Released { get; set; }

    public List<Key> Keys { get; } = [];

    /// <summary>Keys pressed since the last frame, held now or not.</summary>
    public List<Key> KeysPressed { get; } = [];

    public List<RawTouch> Touches { get; } = [];

    /// <summary>Whether the window has the keyboard focus; a recording line says "focused": false only when not.</summary>
    public bool Focused { get; set; } = true;

    public void Clear()
    {
        Focused = true;
        Buttons = 0;
        Pressed = 0;
        Released = 0;
        Keys.Clear();
        KeysPressed.Clear();
        Touches.Clear();
    }
}
