using System.Numerics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Reads the pointer (the primary button, or the first finger): its screen position in pixels
/// (x, y from the top-left, z 0), whether it is down, pressed or released this frame, and the world
/// point under it on a plane, seen through the main camera. Every frame by default. A pointer that
/// the HUD holds (its press began on a panel, prompt or button) is reported as up, with no press and
/// no release: the game world does not see strokes made on the HUD.
/// </summary>
public sealed class GetPointer : FsmEveryFrameAction
{
    public FsmVector3 storePosition = new();
    public FsmBool storeIsDown = new();
    public FsmBool storePressed = new();
    public FsmBool storeReleased = new();

    /// <summary>A point of the plane that <see cref="storeWorldPoint"/> lies on.</summary>
    public FsmVector3 planePoint = new();

    public FsmVector3 planeNormal = new();
    public FsmVector3 storeWorldPoint = new();

    /// <summary>Whether the ray under the pointer met the plane (in front of the camera).</summary>
    public FsmBool storeHitPlane = new();

    public FsmEvent? pressedEvent;
    public FsmEvent? releasedEvent;

    private bool _wasDown;

    // A press or release is reported once: a state that is left and entered again within the
    // same frame must not see the same press twice.
    private int _pressReportedFrame = -1;
    private int _releaseReportedFrame = -1;

    public override void Reset()
    {
        storePosition = None<FsmVector3>();
        storeIsDown = None<FsmBool>();
        storePressed = None<FsmBool>();
        storeReleased = None<FsmBool>();
        planePoint = Vector3.Zero;
        planeNormal = Vector3.UnitZ;
        storeWorldPoint = None<FsmVector3>();
        storeHitPlane = None<FsmBool>();
        pressedEvent = null;
        releasedEvent = null;
        everyFrame = true;
    }

    public override void OnEnter()
    {
        _wasDown = IsDown(out _) && !Input.PointerCapturedByHud;
        base.OnEnter();
    }

    protected override void Act()
    {
        var down = IsDown(out var position);
        var frame = Time.FrameCount;
        var hud = Input.PointerCapturedByHud;
        var pressed = !hud && (Input.GetMouseButtonDown(0) || (down && !_wasDown && Input.TouchCount > 0)) && _pressReportedFrame != frame;
        var released = !hud && (Input.GetMouseButtonUp(0) || (!down && _wasDown && !Input.GetMouseButton(0))) && _releaseReportedFrame != frame;
        down &= !hud;
        _wasDown = down;
        if (pressed)
        {
            _pressReportedFrame = frame;
        }

        if (released)
        {
            _releaseReportedFrame = frame;
        }

        Store(storePosition, new Vector3(position, 0f));
        Store(storeIsDown, down);
        Store(storePressed, pressed);
        Store(storeReleased, released);
        if (!storeWorldPoint.IsNone || !storeHitPlane.IsNone)
        {
            var hit = TryPlanePoint(position, out var world);
            Store(storeHitPlane, hit);
            if (hit)
            {
                Store(storeWorldPoint, world);
            }
        }

        if (pressed)
        {
            SendEvent(pressedEvent);
        }

        if (released)
        {
            SendEvent(releasedEvent);
        }
    }

    private bool IsDown(out Vector2 position)
    {
        if (Input.TouchCount > 0)
        {
            position = Input.Touches[0].Position;
            return Input.Touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }

        position = Input.PointerPosition;
        return Input.GetMouseButton(0);
    }

    private bool TryPlanePoint(Vector2 screen, out Vector3 world)
    {
        world = default;
        var camera = Scene.MainCamera;
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screen);
        var normal = planeNormal.Value;
        var facing = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        var distance = Vector3.Dot(planePoint.Value - ray.Origin, normal) / facing;
        if (distance < 0f)
        {
            return false;
        }

        world = ray.GetPoint(distance);
        return true;
    }

    private static T None<T>()
        where T : FsmVariable, new() => new() { source = FsmValueSource.None };

    private static void Store<T>(FsmValue<T> target, T value)
    {
        if (!target.IsNone)
        {
            target.Value = value;
        }
    }
}
