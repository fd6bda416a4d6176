using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines;

namespace Slashfall.Engine.UI;

/// <summary>
/// The scene's HUD: lays out every active element (after late update, so the frame's changes show)
/// into <see cref="DrawList"/> in drawing order, and turns the pointer into button states and clicks
/// (after update and routines, before the state machines step, so a click's event is handled in the
/// same frame). Hit tests use the last layout: the player clicks what was drawn.
/// Created by the first UI element that becomes enabled.
/// </summary>
public sealed partial class UiSystem : ISceneSystem
{
    private static readonly Func<Scene, UiSystem> Create = static s => new UiSystem(s);
    private static readonly Comparison<DrawEntry> ByCanvasThenOrder = static (a, b) =>
        a.CanvasOrder != b.CanvasOrder ? a.CanvasOrder.CompareTo(b.CanvasOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly Scene _scene;
    private readonly List<DrawEntry> _entries = [];
    private readonly List<UiElement> _drawList = [];
    private int _liveElements;
    private bool _laidOut;
    private UiButton? _pressed;
    private UiButton? _hovered;
    private bool _captureEnds;

    private UiSystem(Scene scene) => _scene = scene;

    /// <summary>Before physics (0) and the state machines, so clicks are handled in the frame they happen.</summary>
    public int Order => -100;

    /// <summary>Active elements in drawing order (first drawn first) with their rectangles from the last layout.</summary>
    public IReadOnlyList<UiElement> DrawList => _drawList;

    /// <summary>True when the pointer was over an element that catches it at the last pointer step.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The scene's UI system, created on first use.</summary>
    public static UiSystem Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Lays out every active element now (normally done once per frame).</summary>
    public void Layout()
    {
        _entries.Clear();
        _laidOut = true;
        if (_liveElements > 0)
        {
            var screen = new UiRect(0f, 0f, _scene.Screen.Width, _scene.Screen.Height);
            var roots = _scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Walk(roots[i].Transform, screen, 1f, 0);
            }

            _entries.Sort(ByCanvasThenOrder);
        }

        _drawList.Clear();
        foreach (var entry in _entries)
        {
            _drawList.Add(entry.Element);
        }
    }

    /// <summary>The topmost active element that catches the pointer at <paramref name="point"/>, or null.</summary>
    public UiElement? ElementAt(Vector2 point)
    {
        if (!_laidOut)
        {
            Layout();
        }

        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var element = _drawList[i];
            if (element.raycastTarget && element.IsActiveAndEnabled && element.ScreenRect.Contains(point))
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>The button a click at <paramref name="point"/> would reach (the topmost element or its nearest button ancestor), or null.</summary>
    public UiButton? ButtonAt(Vector2 point) => ButtonOf(ElementAt(point));

    /// <summary>Clicks a button as the pointer would: nothing happens if it is hidden, disabled or not interactable.</summary>
    public bool Click(UiButton button)
    {
        if (!button.IsActiveAndEnabled || !button.interactable)
        {
            return false;
        }

        try
        {
            button.RaiseClicked();
        }
        catch (Exception e)
        {
            Log.Error($"Button '{button.Name}': click listener failed: {e}", button);
        }

        button.onClick?.Invoke();
        if (!string.IsNullOrEmpty(button.EventName))
        {
            // With no state machine in the scene there is no one to hear the event.
            _scene.GetSystem<StateMachineSystem>()?.Broadcast(button.EventName, button);
        }

        return true;
    }

    void ISceneSystem.BeginFrame() => CapturePointer();

    void ISceneSystem.AfterRoutines() => StepPointer();

    void ISceneSystem.AfterLateUpdate() => Layout();

    internal void ElementEnabled() => _liveElements++;

    internal void ElementDisabled(UiElement element)
    {
        _liveElements = Math.Max(0, _liveElements - 1);
        if (ReferenceEquals(_pressed, element))
        {
            _pressed = null;
        }
    }

    private static UiButton? ButtonOf(UiElement? element) =>
        element is null ? null : element as UiButton ?? element.GetComponentInParent<UiButton>();

    private void Walk(Transform transform, UiRect parentRect, float scale, int canvasOrder)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var canvas = obj.GetComponent<UiCanvas>();
        if (canvas is not null && canvas.Enabled)
        {
            scale = canvas.ScaleFor(_scene.Screen.Width, _scene.Screen.Height);
            parentRect = new UiRect(0f, 0f, _scene.Screen.Width, _scene.Screen.Height);
            canvasOrder = canvas.sortOrder;
        }

        var element = obj.GetComponent<UiElement>();
        if (element is not null)
        {
            if (!element.Enabled)
            {
                return;
            }

            element.Scale = scale;
            element.ScreenRect = element.LayoutIn(parentRect, scale);
            parentRect = element.ScreenRect;
            _entries.Add(new DrawEntry(element, canvasOrder, _entries.Count));
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Walk(transform.GetChild(i), parentRect, scale, canvasOrder);
        }
    }

    private readonly record struct DrawEntry(UiElement Element, int CanvasOrder, int Sequence);
}
