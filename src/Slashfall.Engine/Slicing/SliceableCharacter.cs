using System.Numerics;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// Marks the root of an articulated character (limb objects, each with its own mesh, rigid body,
/// collider and joint). After a cut each half carries it with <see cref="CutCenter"/> set to the
/// middle of the cut surface in world space.
/// </summary>
public sealed class SliceableCharacter : Component
{
    /// <summary>The world position of the middle of the cut that made this half; zero on an uncut character.</summary>
    public Vector3 CutCenter { get; internal set; }

    /// <summary>Whether this character is a half of a cut one.</summary>
    public bool IsCut { get; internal set; }
}
