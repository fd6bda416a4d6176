using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Game.GameData;

/// <summary>
/// How far the view may lean before a live target nears the edge of the screen: a lean moves the
/// camera, and the enemies the player is about to cut slide the other way under their finger.
/// </summary>
internal static class LeanRoom
{
    private const string EnemyTag = "Enemy";

    private const string BossTag = "Boss";

    /// <summary>A standing body's height above its own point (an enemy's feet): its head is kept in view as well.</summary>
    private const float BodyHeight = 1.8f;

    /// <summary>
    /// <paramref name="lean"/> (world x, y, from the camera's rest) held back on each axis so that no
    /// live enemy or boss ends nearer than <paramref name="margin"/> pixels to an edge of the screen.
    /// <paramref name="leanNow"/> is how far from its rest the camera stands this frame, so the
    /// targets' screen points are read from where it is. Going back toward the rest is always
    /// allowed: that never pushes a target further out than the unleaned view does.
    /// </summary>
    public static Vector2 Limit(Scene scene, Camera camera, Vector2 lean, Vector2 leanNow, float margin)
    {
        var room = new Room(camera, margin);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform, ref room);
        }

        // Room is how much further the camera may move from where it is now, per side.
        var x = Math.Clamp(lean.X, MathF.Min(0f, leanNow.X - room.Left), MathF.Max(0f, leanNow.X + room.Right));
        var y = Math.Clamp(lean.Y, MathF.Min(0f, leanNow.Y - room.Down), MathF.Max(0f, leanNow.Y + room.Up));
        return new Vector2(x, y);
    }

    private static void Visit(Transform t, ref Room room)
    {
        if (!t.GameObject.ActiveInHierarchy || t.IsDestroyed)
        {
            return;
        }

        if (t.GameObject.CompareTag(EnemyTag) || t.GameObject.CompareTag(BossTag))
        {
            room.Keep(t.Position);
            room.Keep(t.Position + (Vector3.UnitY * BodyHeight));
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), ref room);
        }
    }

    /// <summary>The camera's room to move on each side, in metres, narrowed by each target seen.</summary>
    private struct Room(Camera camera, float margin)
    {
        public float Left = float.PositiveInfinity;
        public float Right = float.PositiveInfinity;
        public float Up = float.PositiveInfinity;
        public float Down = float.PositiveInfinity;

        public void Keep(Vector3 target)
        {
            var at = camera.WorldToScreenPoint(target);
            if (!(at.Z > 0f))
            {
                return;
            }

            // Pixels a target slides for each metre the camera moves, at the target's depth: moving the
            // camera right slides it left, moving the camera up slides it down (screen y grows downward).
            var perMetreX = camera.WorldToScreenPoint(target + Vector3.UnitX).X - at.X;
            var perMetreY = at.Y - camera.WorldToScreenPoint(target + Vector3.UnitY).Y;
            var screen = camera.Scene.Screen;
            if (perMetreX > 1e-3f)
            {
                Right = MathF.Min(Right, (at.X - margin) / perMetreX);
                Left = MathF.Min(Left, (screen.Width - margin - at.X) / perMetreX);
            }

            if (perMetreY > 1e-3f)
            {
                Up = MathF.Min(Up, (screen.Height - margin - at.Y) / perMetreY);
                Down = MathF.Min(Down, (at.Y - margin) / perMetreY);
            }
        }
    }
}
