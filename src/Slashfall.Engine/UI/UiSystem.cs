using System.Numerics;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;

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

    /// <summary>
    /// The topmost active element that catches the pointer at <paramref name="point"/>, or null. While
    /// a modal is shown only elements inside the top modal count.
    /// </summary>
    public UiElement? ElementAt(Vector2 point)
    {
        if (!_laidOut)
        {
            Layout();
        }

        var scope = TopModal;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var element = _drawList[i];
            if (element.raycastTarget && !element.Clipped && element.IsActiveAndEnabled && Covers(element, point) && InScope(element, scope))
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="element"/> is drawn over <paramref name="point"/>: a panel's shade covers the whole screen.</summary>
    private static bool Covers(UiElement element, Vector2 point) =>
        element.ScreenRect.Contains(point) || (element is UiPanel { shade.A: > 0f });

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
        Announce(button.EventName, button);
        SoundCues.Of(_scene).Play(SoundCue.UiClick, System.Numerics.Vector3.Zero);
        return true;
    }

    /// <summary>Broadcasts a HUD element's event to the state machines; empty names nothing.</summary>
    public void Announce(string eventName, object sender)
    {
        if (!string.IsNullOrEmpty(eventName))
        {
            // With no state machine in the scene there is no one to hear the event.
            _scene.GetSystem<FsmSystem>()?.Broadcast(eventName, sender);
        }
    }

    void ISceneSystem.BeginFrame() => CapturePointer();

    void ISceneSystem.AfterRoutines()
    {
        StepNavigation();
        StepPointer();
    }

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

    /// <summary>The selectable a press on <paramref name="element"/> reaches: itself, or its nearest selectable ancestor.</summary>
    private static IUiSelectable? SelectableOf(UiElement? element)
    {
        for (var t = element?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IUiSelectable selectable && components[i] is UiElement { Enabled: true })
                {
                    return selectable;
                }
            }
        }

        return null;
    }

    private void Walk(Transform transform, UiRect parentRect, float scale, int canvasOrder, UiRect? placed = null, bool clipped = false)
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
            if (placed is null && obj.GetComponent<UiStack>() is { Enabled: true, fitToRun: true } fitted)
            {
                fitted.Fit(element, transform);
            }

            element.ScreenRect = element is UiSafeArea safe
                ? safe.Inset(parentRect, scale, _scene.Screen.Width, _scene.Screen.Height)
                : placed ?? element.LayoutIn(parentRect, scale);
            element.Clipped = clipped;
            parentRect = element.ScreenRect;
            _entries.Add(new DrawEntry(element, canvasOrder, _entries.Count));
            if (obj.GetComponent<UiStack>() is { Enabled: true } stack)
            {
                WalkStack(transform, stack, element as UiScrollList, parentRect, scale, canvasOrder, clipped);
                return;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Walk(transform.GetChild(i), parentRect, scale, canvasOrder, null, clipped);
        }
    }

    /// <summary>Children of a stack, lined up; in a scrolling list, moved by its scroll and hidden outside it.</summary>
    private void WalkStack(Transform transform, UiStack stack, UiScrollList? list, UiRect rect, float scale, int canvasOrder, bool clipped)
    {
        var pad = stack.padding * scale;
        var inner = new UiRect(rect.X + pad, rect.Y + pad, MathF.Max(0f, rect.Width - (2f * pad)), MathF.Max(0f, rect.Height - (2f * pad)));
        var run = stack.RunLength(transform);
        var along = stack.RunStart(inner, scale, run);
        if (list is not null)
        {
            var viewLength = (stack.direction == UiStackDirection.Column ? inner.Height : inner.Width) / scale;
            list.MaxScroll = MathF.Max(0f, run - viewLength);
            list.scroll = Math.Clamp(list.scroll, 0f, list.MaxScroll);
            along -= list.scroll;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (stack.Along(child) is not { } length)
            {
                Walk(child, rect, scale, canvasOrder, null, clipped);
                continue;
            }

            var placed = stack.Place(inner, child.GameObject.GetComponent<UiElement>()!, along, scale);
            var hidden = clipped || (list is not null && !Inside(placed, inner));
            Walk(child, rect, scale, canvasOrder, placed, hidden);
            along += length + stack.spacing;
        }
    }

    private static bool Inside(UiRect child, UiRect view) =>
        child.X >= view.X - 0.5f && child.Y >= view.Y - 0.5f && child.Right <= view.Right + 0.5f && child.Bottom <= view.Bottom + 0.5f;

    private readonly record struct DrawEntry(UiElement Element, int CanvasOrder, int Sequence);
}
