using System.Numerics;

namespace Slashfall.Engine;

/// <summary>
/// Turns the player's finger (the first touch, or the primary mouse button where there is none)
/// into gestures, measured in world space on a plane seen through the main camera:
/// <list type="bullet">
/// <item>a drag, once the finger has moved <see cref="dragThreshold"/> pixels: <see cref="onDragStart"/>
/// with the world point, <see cref="onDrag"/> every frame it moves with the world delta since the
/// last frame, <see cref="onDragEnd"/> with the world point where it lifted;</item>
/// <item>a tap: pressed and lifted within <see cref="tapSeconds"/> without becoming a drag,
/// <see cref="onTap"/> with the world point;</item>
/// <item>a swipe: a drag lifted within <see cref="swipeSeconds"/> of the press after covering at
/// least <see cref="swipeDistance"/> pixels, <see cref="onSwipe"/> with the world vector from press to lift.</item>
/// </list>
/// The handlers are bound in the scene, like any scene-bound event. Times are real time, so slow
/// motion does not turn taps into presses.
/// </summary>
public sealed class TouchGestures : Component
{
    /// <summary>A point of the plane gestures are measured on.</summary>
    public Vector3 planePoint;

    public Vector3 planeNormal = Vector3.UnitZ;

    /// <summary>Pixels the finger moves before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>Longest press that still counts as a tap, in seconds.</summary>
    public float tapSeconds = 0.3f;

    /// <summary>Longest press that still counts as a swipe, in seconds.</summary>
    public float swipeSeconds = 0.4f;

    /// <summary>Shortest distance a swipe covers, in pixels.</summary>
    public float swipeDistance = 80f;

    public SceneEvent<Vector3> onDragStart = new();

    public SceneEvent<Vector3> onDrag = new();

    public SceneEvent<Vector3> onDragEnd = new();

    public SceneEvent<Vector3> onTap = new();

    public SceneEvent<Vector3> onSwipe = new();

    private bool _down;
    private bool _dragging;
    private Vector2 _pressScreen;
    private double _pressTime;
    private Vector3 _pressWorld;
    private Vector3 _lastWorld;
    private Vector2 _lastScreen;

    /// <summary>True while a drag is under way.</summary>
    public bool IsDragging => _dragging;

    protected internal override void Update()
    {
        var down = Pointer(out var screen);
        var now = Time.UnscaledTime;
        if (down && !_down)
        {
            _down = true;
            _dragging = false;
            _pressScreen = screen;
            _pressTime = now;
            _pressWorld = WorldPoint(screen);
            _lastWorld = _pressWorld;
            _lastScreen = screen;
            return;
        }

        if (!_down)
        {
            return;
        }

        if (down)
        {
            Held(screen);
            return;
        }

        _down = false;
        var lift = WorldPoint(_lastScreen);
        var held = now - _pressTime;
        if (_dragging)
        {
            _dragging = false;
            onDragEnd.Invoke(lift);
            if (held <= swipeSeconds && Vector2.Distance(_lastScreen, _pressScreen) >= swipeDistance)
            {
                onSwipe.Invoke(lift - _pressWorld);
            }
        }
        else if (held <= tapSeconds)
        {
            onTap.Invoke(_pressWorld);
        }
    }

    private void Held(Vector2 screen)
    {
        if (!_dragging && Vector2.Distance(screen, _pressScreen) >= dragThreshold)
        {
            _dragging = true;
            onDragStart.Invoke(_pressWorld);
        }

        if (screen == _lastScreen)
        {
            return;
        }

        var world = WorldPoint(screen);
        if (_dragging)
        {
            onDrag.Invoke(world - _lastWorld);
        }

        _lastWorld = world;
        _lastScreen = screen;
    }

    /// <summary>The first touch if any (a lifted touch counts as up), else the primary mouse button.</summary>
    private bool Pointer(out Vector2 screen)
    {
        var input = Input;
        if (input.TouchCount > 0)
        {
            var touch = input.Touches[0];
            screen = touch.Position;
            return touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }

        screen = input.PointerPosition;
        return input.GetMouseButton(0);
    }

    /// <summary>The point under <paramref name="screen"/> on the gesture plane, or the camera ray's point at the plane's distance when it runs parallel.</summary>
    private Vector3 WorldPoint(Vector2 screen)
    {
        if (Scene.MainCamera is not { } camera)
        {
            return new Vector3(screen, 0f);
        }

        var ray = camera.ScreenPointToRay(screen);
        var normal = planeNormal.LengthSquared() > 0f ? Vector3.Normalize(planeNormal) : Vector3.UnitZ;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return ray.GetPoint(Vector3.Distance(ray.Origin, planePoint));
        }

        return ray.GetPoint(Vector3.Dot(planePoint - ray.Origin, normal) / facing);
    }
}
