using System.Numerics;
using Slashfall.Engine;
using Slashfall.Game.Blade;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.GameData;

/// <summary>
/// The point the level camera follows: the hero (the object tagged "Player", looked up until one is
/// there), else where this object started; pulled toward the blade by <see cref="actionWeight"/>
/// while a stroke is under way and for <see cref="actionMemory"/> seconds after the blade last moved,
/// so the camera leans into the action without chasing every flick.
/// </summary>
public sealed class CameraFocus : Component
{
    /// <summary>The hero to follow; found by the tag "Player" when empty.</summary>
    public Transform? hero;

    /// <summary>The blade; the first one in the scene when empty.</summary>
    public HeroKnife? blade;

    /// <summary>How far toward the blade the focus leans during the action, 0 to 1.</summary>
    public float actionWeight = 0.35f;

    /// <summary>Real seconds the focus keeps leaning after the blade stopped moving.</summary>
    public float actionMemory = 0.6f;

    private const float HeroSearchSeconds = 0.5f;

    private const string PlayerTag = "Player";

    private Vector3 _rest;
    private Vector3 _action;
    private Vector3 _lean;
    private double _actionUntil = double.NegativeInfinity;
    private double _nextHeroSearch;

    private Slashfall.Engine.StateMachines.Variables.FsmVector3? _stroke;

    protected override void Start()
    {
        _stroke = this.GlobalVector3(FsmGlobalNames.GlobalMovementVector);
        _rest = Transform.Position;
        if (!blade.IsAlive())
        {
            blade = Scene.FindComponents<HeroKnife>() is [var first, ..] ? first : null;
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
        if (blade.IsAlive() && _stroke is { } stroke && stroke.Value.LengthSquared() > 0f)
        {
            _action = blade.Transform.Position;
            _actionUntil = now + actionMemory;
        }
        else
        {
            var weight = now < _actionUntil ? Math.Clamp(actionWeight, 0f, 1f) : 0f;
            _lean = (_action - anchor) * weight;
        }

        Transform.Position = anchor + _lean;
    }
}
