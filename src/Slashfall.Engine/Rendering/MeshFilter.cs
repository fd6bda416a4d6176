namespace Slashfall.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared as an asset: objects copied from this one hold the same mesh.</summary>
    public Mesh? mesh;
}
