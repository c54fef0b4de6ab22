/*
 * Steps IEnumerator bodies, each optionally tied to an owner component. Start takes the first step
 * itself and lists only a body that has more to do; Run then steps the listed ones that are not
 * waiting. Stopping, finishing or losing the owner only sets IsDone, and Run drops the entries
 * after its loop.
 */
using System.Collections;
using KickArena.Platform.Core;

namespace KickArena.Platform.Scene;

/// <summary>Steps the running routines once per frame, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();

    public RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Includes stopped routines that Run has not yet removed.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"{owner} cannot start a routine while it is inactive or disabled.");
        }

        var routine = new Routine(body, owner);

        // The body runs to its first yield at once, as the caller expects.
        if (routine.Step(_engine.Time))
        {
            _routines.Add(routine);
        }
        else
        {
            routine.IsDone = true;
        }

        return routine;
    }

    public void Stop(Routine routine) => routine.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
            }
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner is not null && ReferenceEquals(r.Owner.SceneObject, obj))
            {
                r.IsDone = true;
            }
        }
    }

    public void Run()
    {
        var time = _engine.Time;
        // Fixed up front because a body may start routines, which already took their first step in
        // Start. With 3 listed and one added mid-pass, index 3 waits for the next Run.
        var count = _routines.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                anyDone = true;
                continue;
            }

            // Disabling just the owner component does not end its routine, although Start refuses
            // a disabled owner.
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy))
            {
                r.IsDone = true;
                anyDone = true;
                continue;
            }

            if (r.IsWaiting(time))
            {
                continue;
            }

            r.ClearWaits();
            if (!r.Step(time))
            {
                r.IsDone = true;
                anyDone = true;
            }
        }

        if (anyDone)
        {
            // Removing inside the loop would shift the indexes. A routine stopped after its turn
            // leaves now only if another set anyDone.
            _routines.RemoveAll(static r => r.IsDone);
        }
    }
}
