/*
 * Holds started routines in a list and steps each one whose wait is over. Start runs a routine to
 * its first wait at once, and ResumeAll carries it on from there. Stopping only clears a flag;
 * entries leave the list at the end of ResumeAll, so stopping is possible while the list is being
 * walked.
 */
using System.Collections;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Routines;

/// <summary>Runs the scene's routines; they resume once per frame, after update.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(Scene scene) => _scene = scene;

    /// <summary>
    /// Includes routines that have ended but not yet been swept out by ResumeAll.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner} is inactive or destroyed", owner);
            routine.Stop();
            return routine;
        }

        // Added before its first step, so a StopAll called from inside the body finds it.
        _routines.Add(routine);
        RunStep(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Stops the routines of every component on an object that was deactivated.</summary>
    internal void StopAllOn(GameObject obj)
    {
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner.GameObject, obj))
            {
                routine.Stop();
            }
        }
    }

    internal void ResumeAll()
    {
        // Routines started while resuming run their first step at once and resume next frame.
        var count = _routines.Count;
        // Walks by index because a step may append routines, which would break a foreach.
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (routine.Owner.IsDestroyed || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                routine.Stop();
                continue;
            }

            // A routine waiting on another resumes in this same pass if that one ended earlier in
            // the list, otherwise in the next.
            if (routine.ShouldResume(_scene.Time))
            {
                RunStep(routine);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void RunStep(Routine routine)
    {
        try
        {
            routine.Step(_scene.Time, this);
        }
        catch (Exception e)
        {
            // An exception ends only this routine; the others in the pass still run.
            routine.Stop();
            Log.Error($"{routine.Owner}: routine failed: {e}", routine.Owner);
        }
    }
}
