namespace Slashfall.Engine.Slicing;

/// <summary>Marks the root of a ragdoll that the <see cref="MeshCutter"/> cuts as a whole.</summary>
public sealed class RagdollTarget : Component
{
}
