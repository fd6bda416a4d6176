namespace Slashfall.Engine.Slicing;

/// <summary>
/// Makes the mesh on its object cuttable by a <see cref="MeshCutter"/>. Inside a ragdoll (a
/// <see cref="RagdollTarget"/> on an ancestor) cutting it cuts the whole ragdoll.
/// </summary>
public sealed class MeshTarget : Component
{
    /// <summary>The ragdoll this target belongs to: the nearest <see cref="RagdollTarget"/> on its object or ancestors, or null.</summary>
    public RagdollTarget? Ragdoll => GetComponentInParent<RagdollTarget>(includeInactive: true);
}
