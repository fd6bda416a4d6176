/*
 * Counts tagged objects by walking the object tree depth first from each scene root, afresh on
 * every Act, and stores the total once the walk is over.
 */
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Counts the active objects of the scene that carry a tag (an object already marked for destruction does not).</summary>
public sealed class CountObjectsWithTag : FsmEveryFrameAction
{
    public FsmString tag = new();
    public FsmInt storeResult = new();

    protected override void Act()
    {
        var count = 0;
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            count += Count(Scene, roots[i].Transform, tag.Value);
        }

        storeResult.Value = count;
    }

    private static int Count(Scene scene, Transform transform, string tag)
    {
        var obj = transform.GameObject;
        // Returning here drops the whole branch, so an active child under an inactive parent is
        // not counted. Checking ActiveSelf is enough because the walk has already passed every
        // ancestor.
        if (obj.IsDestroyed || !obj.ActiveSelf || scene.IsPendingDestroy(obj))
        {
            return 0;
        }

        var count = obj.CompareTag(tag) ? 1 : 0;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += Count(scene, transform.GetChild(i), tag);
        }

        return count;
    }
}
