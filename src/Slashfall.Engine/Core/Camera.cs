using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine;

/// <summary>
/// A camera looking along its transform's forward (-Z). Screen points are in pixels from the top-left
/// corner, y downward; a screen point's z is the distance in front of the camera along its forward.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective), as framed at <see cref="framedAspect"/> or wider.</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// The narrowest screen (width / height) the view was framed for; 0 for none. On a narrower
    /// screen the view opens up (a wider vertical field of view, or a larger orthographic size) so it
    /// still shows as much across as it would at this aspect. Wider screens keep the view as set.
    /// </summary>
    public float framedAspect;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public bool orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The vertical field of view in degrees this screen is drawn with (see <see cref="framedAspect"/>).</summary>
    public float FittedFieldOfView => CameraFraming.FitFieldOfView(Math.Clamp(fieldOfView, 1f, 179f), framedAspect, Scene.Screen.Aspect);

    /// <summary>Half the view's height in world units this screen is drawn with (orthographic; see <see cref="framedAspect"/>).</summary>
    public float FittedOrthographicSize => CameraFraming.FitOrthographicSize(orthographicSize, framedAspect, Scene.Screen.Aspect);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var aspect = Scene.Screen.Aspect;
            var near = Math.Max(nearClipPlane, 1e-4f);
            var far = Math.Max(farClipPlane, near + 1e-3f);
            if (orthographic)
            {
                var size = FittedOrthographicSize;
                return Matrix4x4.CreateOrthographic(size * 2f * aspect, size * 2f, near, far);
            }

            return Matrix4x4.CreatePerspectiveFieldOfView(FittedFieldOfView * MathUtil.Deg2Rad, aspect, near, far);
        }
    }

    /// <summary>World point to screen pixels; z is the depth in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = Math.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var screen = Scene.Screen;
        return new Vector3((ndc.X + 1f) * 0.5f * screen.Width, (1f - ndc.Y) * 0.5f * screen.Height, -view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (x, y from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Scene.Screen;
        var ndc = new Vector2((screenPoint.X / Math.Max(1, screen.Width) * 2f) - 1f, 1f - (screenPoint.Y / Math.Max(1, screen.Height) * 2f));
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }

        var near = Unproject(new Vector4(ndc, 0f, 1f), inverse);
        var far = Unproject(new Vector4(ndc, 1f, 1f), inverse);
        return new Ray(orthographic ? near : Transform.Position, far - near);
    }

    /// <summary>The world point at <paramref name="screenPoint"/> with z as the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        var cosine = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(screenPoint.Z / Math.Max(cosine, 1e-6f));
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverseViewProjection)
    {
        var world = Vector4.Transform(ndc, inverseViewProjection);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
