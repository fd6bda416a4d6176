using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>The clean-up of a boss's cut half: the upper half stays held with its brain, the lower one becomes debris.</summary>
public sealed partial class HeroKnifeSliceableBoss
{
    /// <summary>Written once per cleaned half, so a cut shows twice in the log.</summary>
    private const string CleanUpLogLine = "0000000000000000000000000000";

    /// <summary>
    /// Strips a half of what must not act on a piece of a body and hands it to physics.
    /// <paramref name="deneme"/> is true for the lower of the two halves: a boss's lower half falls
    /// and loses its state machines, the upper one is held still and keeps them. Destruction is
    /// deferred, so the result handler's later steps still see what is removed here.
    /// </summary>
    private void TrimComponents(GameObject item, bool deneme)
    {
        Log.Info(CleanUpLogLine, this);

        DetachAndStrip(item);

        SendParentProxy(item);

        // Only the first target proxy speaks and goes; a second one stays on the half.
        if (item.GetComponent<FSMProxyTarget>() is { } targetProxy)
        {
            targetProxy.SendEventProxy();
            Scene.Destroy(targetProxy);
        }

        DisarmHazards(item);

        if (item.GetComponent<Rigidbody>() is { } body)
        {
            if (item.CompareTag(BossTag) && !deneme)
            {
                HoldStill(body);
                destroyFSMComponents = false;
            }
            else
            {
                destroyFSMComponents = true;
                LetFall(body);
            }
        }

        BulletLayerToDefault(item);

        DropMachinesAndMarkedExtras(item);
    }
}
