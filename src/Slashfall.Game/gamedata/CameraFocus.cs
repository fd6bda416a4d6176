using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.CameraRig;
using Slashfall.Game.Blade;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.GameData;

/// <summary>
/// The point the level camera follows: the hero (the object tagged "Player", looked up until one is
/// there), else where this object started. When a stroke ends the focus leans a little toward the
/// middle of it, for <see cref="actionMemory"/> seconds, so the view gives way to the action; the
/// lean holds still while a stroke is under way, so the blade stays under the finger. It is kept
/// small because the player aims the next stroke at where the enemies stand on the screen: it is
/// capped by <see cref="maxLean"/>, and never brings a live enemy within <see cref="edgeMargin"/>
/// of the screen's edge.
/// </summary>
public sealed class CameraFocus : Component
{
    /// <summary>The hero to follow; found by the tag "Player" when empty.</summary>
    public Transform? hero;

    /// <summary>The blade; the first one in the scene when empty.</summary>
    public HeroKnife? blade;

    /// <summary>How far from the hero toward the middle of the last stroke the focus leans, 0 to 1.</summary>
    public float actionWeight = 0.15f;

    /// <summary>Real seconds the focus keeps leaning after the blade stopped moving.</summary>
    public float actionMemory = 0.6f;

    /// <summary>
    /// The largest lean across and up or down, in metres. None upward by default: the view's centre
    /// sits well above the hero, so a lean measured from the hero would always lift the view and
    /// slide the row the player aims at down the screen.
    /// </summary>
    public Vector2 maxLean = new(0.25f, 0f);

    /// <summary>Part of the screen's width kept between a live enemy and the screen's edges by a lean.</summary>
    public float edgeMargin = 0.1f;

    private const float HeroSearchSeconds = 0.5f;

    private const string PlayerTag = "Player";

    private Vector3 _rest;
    private Vector3 _lean;
    private Vector3 _strokeLow;
    private Vector3 _strokeHigh;
    private bool _striking;
    private int _strokeSlice;
    private double _actionUntil = double.NegativeInfinity;
    private double _nextHeroSearch;
    private VirtualCamera? _rig;

    private Slashfall.Engine.StateMachines.Variables.FsmVector3? _stroke;

    protected override void Start()
    {
        _stroke = this.GlobalVector3(FsmGlobalNames.GlobalMovementVector);
        _rest = Transform.Position;
        if (!blade.IsAlive())
        {
            blade = Scene.FindComponents<HeroKnife>() is [var first, ..] ? first : null;
        }

        foreach (var camera in Scene.FindComponents<VirtualCamera>())
        {
            if (camera.follow == Transform)
            {
                _rig = camera;
            }
        }
    }

    /// <summary>The first active object tagged "Player", walked by index so the search allocates nothing.</summary>
    private Transform? FindHero()
    {
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindTagged(roots[i].Transform) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Transform? FindTagged(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy || t.IsDestroyed)
        {
            return null;
        }

        if (t.GameObject.CompareTag(PlayerTag))
        {
            return t;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindTagged(t.GetChild(i)) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    protected override void LateUpdate()
    {
        var now = Time.UnscaledTime;
        if (!hero.IsAlive() && now >= _nextHeroSearch)
        {
            _nextHeroSearch = now + HeroSearchSeconds;
            hero = FindHero();
        }

        var anchor = hero.IsAlive() ? hero.Position : _rest;
        var move = _stroke?.Value ?? Vector3.Zero;
        var striking = blade.IsAlive() && move.LengthSquared() > 0f;
        if (striking)
        {
            var at = blade!.Transform.Position;
            if (!_striking || blade.SliceID != _strokeSlice)
            {
                // The stroke's first move has already been made: it began one move back.
                _strokeSlice = blade.SliceID;
                _strokeLow = at - move;
                _strokeHigh = at - move;
            }

            _strokeLow = Vector3.Min(_strokeLow, at);
            _strokeHigh = Vector3.Max(_strokeHigh, at);
            _actionUntil = now + actionMemory;
        }
        else if (_striking)
        {
            _lean = LeanToward((_strokeLow + _strokeHigh) * 0.5f, anchor);
        }
        else if (now >= _actionUntil)
        {
            _lean = Vector3.Zero;
        }

        _striking = striking;
        Transform.Position = anchor + _lean;
    }

    /// <summary>The lean toward <paramref name="middle"/> of the stroke that just ended: weighted, capped, and kept clear of the edges.</summary>
    private Vector3 LeanToward(Vector3 middle, Vector3 anchor)
    {
        var weight = Math.Clamp(actionWeight, 0f, 1f);
        var cap = Vector2.Max(maxLean, Vector2.Zero);
        var toward = (middle - anchor) * weight;
        var lean = Vector2.Clamp(new Vector2(toward.X, toward.Y), -cap, cap);
        if (Scene.MainCamera is { } camera && _rig.IsAlive())
        {
            // Where the camera stands against where it rests: it may still be easing after the last lean.
            var leanNow = camera.Transform.Position - (anchor + _rig!.followStage.offset);
            lean = LeanRoom.Limit(Scene, camera, lean, new Vector2(leanNow.X, leanNow.Y), edgeMargin * Scene.Screen.Width);
        }

        return new Vector3(lean, 0f);
    }
}
