using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.Development;

/// <summary>
/// The development overlay's drawing aids: world-space lines, wire boxes and wire spheres that only
/// a developer sees, drawn over the frame without depth (the window toggles the overlay with F4;
/// it starts off).
/// <para>How to use it from game code:</para>
/// <code>
/// var draw = DevelopmentDrawing.IfOn(Scene);   // null unless the overlay exists and is on
/// draw?.Line(from, to, Color.Red);              // one frame
/// draw?.WireBox(center, size, Color.Blue, 2f);  // shows for 2 s of real time
/// draw?.WireSphere(center, radius, Color.Green);
/// draw?.WireBounds(renderer.Bounds, Color.Blue);
/// </code>
/// or implement <see cref="IDrawsGizmos"/> on a component or an action and draw in its
/// <see cref="IDrawsGizmos.DrawGizmos"/>, which is only called while the overlay is on.
/// <para>
/// Cost: the host registers the overlay (<see cref="Of"/>); game code only asks
/// <see cref="IfOn"/>, which never creates it, so while it is off (or absent) nothing is built,
/// stored or walked, and nothing allocates. Shapes added while it is off are dropped.
/// </para>
/// <para>
/// Timing: a shape added during a frame shows when that frame is drawn; with seconds it shows until
/// that much real time has passed (paused or slowed time does not stretch it). Gizmo providers are
/// asked at the end of the frame. <see cref="Selected"/> is the object the developer picked (the
/// state-machine inspector pins one); providers that draw "when selected" read it.
/// </para>
/// All members run on the main thread.
/// </summary>
public sealed class DevelopmentDrawing : ISceneSystem
{
    private static readonly Func<Scene, DevelopmentDrawing> Create = static s => new DevelopmentDrawing(s);

    private readonly Scene _scene;
    private readonly List<DevelopmentShape> _shapes = [];
    private readonly List<Component> _componentScratch = [];
    private readonly List<StateMachine> _machineScratch = [];
    private bool _enabled;

    private DevelopmentDrawing(Scene scene) => _scene = scene;

    /// <summary>After every other system's end of frame, so the shapes of the whole frame are in.</summary>
    public int Order => 5000;

    /// <summary>Whether the overlay shows. Off by default; switching it off drops every shape.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                _shapes.Clear();
            }
        }
    }

    /// <summary>The object the developer picked, or null: gizmos drawn "when selected" show for it alone.</summary>
    public GameObject? Selected { get; set; }

    /// <summary>The shapes to draw this frame, oldest first.</summary>
    public IReadOnlyList<DevelopmentShape> Shapes => _shapes;

    /// <summary>The scene's overlay, registered on first call: the host calls this; game code calls <see cref="IfOn"/>.</summary>
    public static DevelopmentDrawing Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>The scene's overlay when it is registered and on, else null. Never creates it.</summary>
    public static DevelopmentDrawing? IfOn(Scene scene) => scene.GetSystem<DevelopmentDrawing>() is { _enabled: true } on ? on : null;

    /// <summary>True when <paramref name="obj"/> counts as selected: it is <see cref="Selected"/>, or nothing is selected.</summary>
    public bool IsSelected(GameObject obj) => !Selected.IsAlive() || ReferenceEquals(Selected, obj);

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f) => Add(DevelopmentShapeKind.Line, from, to, 0f, color, seconds);

    /// <summary>An axis-aligned wire box of full size <paramref name="size"/> around <paramref name="center"/>.</summary>
    public void WireBox(Vector3 center, Vector3 size, Color color, float seconds = 0f) => Add(DevelopmentShapeKind.WireBox, center, Vector3.Abs(size), 0f, color, seconds);

    /// <summary>The wire box of an axis-aligned box.</summary>
    public void WireBounds(Bounds bounds, Color color, float seconds = 0f) => WireBox(bounds.Center, bounds.Size, color, seconds);

    /// <summary>A wire sphere of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public void WireSphere(Vector3 center, float radius, Color color, float seconds = 0f) => Add(DevelopmentShapeKind.WireSphere, center, Vector3.Zero, MathF.Abs(radius), color, seconds);

    void ISceneSystem.EndOfFrame()
    {
        if (!_enabled)
        {
            return;
        }

        DropExpired();
        foreach (var root in _scene.Roots)
        {
            AskComponents(root);
        }

        AskActions();
    }

    private void Add(DevelopmentShapeKind kind, Vector3 a, Vector3 b, float radius, Color color, float seconds)
    {
        if (!_enabled || !MathUtil.IsFinite(a) || !MathUtil.IsFinite(b) || !float.IsFinite(radius))
        {
            return;
        }

        var time = _scene.Time;
        var until = time.UnscaledTime + (float.IsFinite(seconds) && seconds > 0f ? seconds : 0f);
        _shapes.Add(new DevelopmentShape(kind, a, b, radius, color, time.FrameCount, until));
    }

    /// <summary>Shapes of earlier frames whose time is up; the ones added this frame stay for this frame's drawing.</summary>
    private void DropExpired()
    {
        var frame = _scene.Time.FrameCount;
        var now = _scene.Time.UnscaledTime;
        var kept = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (shape.AddedFrame >= frame || shape.ShowsUntil > now)
            {
                _shapes[kept++] = shape;
            }
        }

        _shapes.RemoveRange(kept, _shapes.Count - kept);
    }

    private void AskComponents(GameObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        _componentScratch.Clear();
        _componentScratch.AddRange(obj.Components);
        foreach (var component in _componentScratch)
        {
            if (component is IDrawsGizmos provider && component.IsActiveAndEnabled)
            {
                provider.DrawGizmos(this);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            AskComponents(transform.GetChild(i).GameObject);
        }
    }

    private void AskActions()
    {
        if (_scene.GetSystem<FsmSystem>() is not { } machines)
        {
            return;
        }

        machines.CopyMachinesTo(_machineScratch);
        foreach (var machine in _machineScratch)
        {
            if (!machine.IsLive)
            {
                continue;
            }

            var actions = machine.ActiveActions;
            for (var i = 0; i < actions.Count; i++)
            {
                if (actions[i] is IDrawsGizmos provider)
                {
                    provider.DrawGizmos(this);
                }
            }
        }

        _machineScratch.Clear();
    }
}
