/*
 * Runs a new routine at once up to its first wait, then resumes it from one of two passes, chosen
 * by the kind of wait it holds. A routine waiting for another one is resumed by that routine's
 * ending, not by a pass. Finished routines stay in the list, and in the count, until the timed
 * pass removes them.
 */
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Routines;

/// <summary>Keeps the running routines and resumes them at the right frame step.</summary>
internal sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Both passes walk this copy, because a step may start routines and so change the list; those
    /// added are left for a later pass.
    /// </summary>
    private readonly List<Routine> _snapshot = new();

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (owner.IsDestroyed)
        {
            routine.Stop();
            return routine;
        }

        // Listed before its first step, so a StopAll made during that step finds it too.
        _routines.Add(routine);
        routine.Step(_runtime);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Frame step 5: resumes routines whose frame or timed wait has ended.</summary>
    public void ResumeDue()
    {
        var clock = _runtime.Clock;
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (r.IsDone || r.CurrentWait is not { } wait)
            {
                continue;
            }

            // A next-frame wait begun in frame 7 is due from frame 8, not later in frame 7. A 0.5
            // s wait begun at 10 is already due at 10.4999995, as the tolerance absorbs rounding.
            // End-of-frame and routine waits are never due here.
            var due = wait.Kind switch
            {
                WaitKind.NextFrame => clock.FrameCount > r.WaitFrame,
                WaitKind.GameSeconds => clock.GameTime + Epsilon >= r.WaitStartGame + wait.Seconds,
                WaitKind.RealSeconds => clock.RealTime + Epsilon >= r.WaitStartReal + wait.Seconds,
                _ => false,
            };
            if (due)
            {
                r.Step(_runtime);
            }
        }

        Compact();
    }

    /// <summary>Frame step 8: resumes routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (!r.IsDone && r.CurrentWait?.Kind == WaitKind.EndOfFrame)
            {
                r.Step(_runtime);
            }
        }
    }

    /// <summary>Stops the routines of every component at or below the object (deactivation or destruction).</summary>
    public void StopInTree(GameObject root)
    {
        foreach (var r in _routines)
        {
            if (!r.IsDone && r.Owner.GameObject.Transform.IsChildOf(root.Transform))
            {
                r.Stop();
            }
        }
    }

    private void Compact() => _routines.RemoveAll(r => r.IsDone);
}
