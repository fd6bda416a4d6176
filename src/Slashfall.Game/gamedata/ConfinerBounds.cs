using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.CameraRig;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics2D;

namespace Slashfall.Game.GameData;

/// <summary>
/// Lets the level's state machines set the top of the area the camera may show: the confiner's
/// polygon becomes 15 units wide with its top at the given height and its bottom at -1.5 on tall
/// screens (height over width above 2) or -3 on the others.
/// </summary>
public sealed class ConfinerBounds : Component
{
    /// <summary>Half the width of the area the camera may show.</summary>
    public const float HalfWidth = 7.5f;

    /// <summary>The bottom on screens taller than twice their width.</summary>
    public const float TallScreenBottom = -1.5f;

    /// <summary>The bottom on every other screen.</summary>
    public const float ScreenBottom = -3f;

    /// <summary>The confiner on this object, found when the component is created.</summary>
    [NonSerialized]
    public Confiner2D? confiner;

    protected override void Awake() => confiner = GetComponent<Confiner2D>();

    /// <summary>Gives the confiner's polygon its four corners and makes it forget its cached confinement.</summary>
    public void UpdateConfinerTopBounds(float topPoint)
    {
        if (!confiner.IsAlive() || confiner.boundingShape2D is not PolygonCollider2D polygon || !polygon.IsAlive())
        {
            Log.Warning($"{this}: no confiner with a 2D polygon shape to give the top bound {topPoint} to", this);
            return;
        }

        var ratio = (float)Scene.Screen.Height / Scene.Screen.Width;
        var bottom = ratio > 2f ? TallScreenBottom : ScreenBottom;
        polygon.points =
        [
            new Vector2(HalfWidth, topPoint),
            new Vector2(-HalfWidth, topPoint),
            new Vector2(-HalfWidth, bottom),
            new Vector2(HalfWidth, bottom),
        ];
        confiner.DiscardCachedConfinement();
    }
}
