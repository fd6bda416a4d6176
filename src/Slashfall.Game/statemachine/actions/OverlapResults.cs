using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>How the overlap-list actions put what a query found into their array.</summary>
internal static class OverlapResults
{
    /// <summary>
    /// Fills <paramref name="array"/> with the objects carrying <paramref name="found"/>, in order,
    /// leaving out the entries of <paramref name="leaveOut"/> (when given); the array ends with
    /// exactly the kept entries. False when nothing was found, and the array is then left as it was.
    /// </summary>
    public static bool Fill(FsmArray array, Collider[] found, GameObject? leaveOut)
    {
        if (found.Length == 0)
        {
            return false;
        }

        array.Clear();
        foreach (var collider in found)
        {
            var obj = collider.GameObject;
            if (leaveOut is null || !ReferenceEquals(obj, leaveOut))
            {
                array.Add(obj);
            }
        }

        return true;
    }
}
