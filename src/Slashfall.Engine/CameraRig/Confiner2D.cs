using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics2D;

namespace Slashfall.Engine.CameraRig;

/// <summary>
/// Keeps a virtual camera's view inside <see cref="boundingShape2D"/>: the rectangle the main
/// camera sees on the polygon's plane (centred where the camera looks) never leaves the polygon.
/// Where the polygon is too small for the view along an axis, the view is centred on it along that
/// axis. The region the camera may look at is worked out once and cached; after changing the
/// polygon's points call <see cref="DiscardCachedConfinement"/> (a change of the view's size, such
/// as a resized window, re-caches by itself). A polygon that is not convex confines by its convex
/// hull, with one warning.
/// </summary>
public sealed class Confiner2D : Component, IVirtualCameraExtension
{
    /// <summary>The polygon the view stays in.</summary>
    public PolygonCollider2D? boundingShape2D;

    private readonly List<Vector2> _corners = [];
    private readonly List<Vector2> _region = [];
    private bool _cached;
    private Vector2 _cachedHalfView;
    private bool _warnedConcave;

    /// <summary>The cached region the view's centre may take, in world x-y, counter-clockwise (empty until first used).</summary>
    public IReadOnlyList<Vector2> CachedRegion => _region;

    /// <summary>Forgets the cached confinement, so the polygon's current points take effect on the next frame.</summary>
    public void DiscardCachedConfinement() => _cached = false;

    /// <summary>The point of the cached region nearest <paramref name="viewCentre"/> (itself when inside).</summary>
    public Vector2 Confine(Vector2 viewCentre, Vector2 halfView)
    {
        EnsureRegion(halfView);
        return _region.Count == 0 ? viewCentre : ConvexRegion.Closest(_region, viewCentre);
    }

    void IVirtualCameraExtension.AfterFollow(VirtualCamera camera, ref Vector3 position)
    {
        if (!boundingShape2D.IsAlive() || Scene.MainCamera is not { } lens)
        {
            return;
        }

        // Where the camera looks on the polygon's plane, and how much it sees there.
        var forward = camera.Transform.Forward;
        if (MathF.Abs(forward.Z) < 1e-4f)
        {
            return;
        }

        var along = (boundingShape2D.PlaneZ - position.Z) / forward.Z;
        if (!(along > 0f) && !lens.orthographic)
        {
            return;
        }

        var centre = position + (forward * along);
        var halfHeight = lens.orthographic ? lens.FittedOrthographicSize : along * MathF.Tan(lens.FittedFieldOfView * 0.5f * MathUtil.Deg2Rad);
        var halfView = new Vector2(halfHeight * Scene.Screen.Aspect, halfHeight);
        var confined = Confine(new Vector2(centre.X, centre.Y), halfView);
        position += new Vector3(confined.X - centre.X, confined.Y - centre.Y, 0f);
    }

    private void EnsureRegion(Vector2 halfView)
    {
        if (_cached && Vector2.DistanceSquared(halfView, _cachedHalfView) < 1e-8f)
        {
            return;
        }

        _cached = true;
        _cachedHalfView = halfView;
        _region.Clear();
        if (!boundingShape2D.IsAlive())
        {
            return;
        }

        boundingShape2D.GetWorldPoints(_corners);
        if (!ConvexRegion.MakeConvex(_corners) && !_warnedConcave)
        {
            _warnedConcave = true;
            Log.Warning($"{this}: the polygon of {boundingShape2D.GameObject.Name} is not convex; the view is kept inside its convex hull", this);
        }

        ConvexRegion.Erode(_corners, halfView, _region);
    }
}
