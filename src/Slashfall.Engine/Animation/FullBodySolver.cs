namespace Slashfall.Engine.Animation;

/// <summary>
/// Pulls the limbs of an animated character onto their targets (hands onto a rope, feet onto the
/// ground) after the animator has posed the skeleton. Each limb is a two-joint chain solved exactly.
/// </summary>
public sealed class FullBodySolver : Component
{
    public List<LimbChain> limbs = [];

    protected internal override void LateUpdate()
    {
        foreach (var limb in limbs)
        {
            limb.Solve();
        }
    }
}
