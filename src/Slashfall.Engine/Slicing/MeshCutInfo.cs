using System.Numerics;

namespace Slashfall.Engine.Slicing;

/// <summary>What a mesh-cutter request asked for: the target, the plane and the caller's data.</summary>
public sealed class MeshCutInfo
{
    internal MeshCutInfo(MeshTarget target, Vector3 point, Vector3 normal, object? userData)
    {
        Target = target;
        Point = point;
        Normal = normal;
        UserData = userData;
    }

    public MeshTarget Target { get; }

    /// <summary>A world point on the cutting plane.</summary>
    public Vector3 Point { get; }

    /// <summary>The cutting plane's world normal, as given.</summary>
    public Vector3 Normal { get; }

    public object? UserData { get; }
}
