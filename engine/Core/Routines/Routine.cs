using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Routines;

/// <summary>A running routine: a handle that can stop it and that other routines can wait for.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;
    private List<Routine>? _waiters;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal Wait? CurrentWait { get; private set; }

    internal double WaitStartGame { get; private set; }

    internal double WaitStartReal { get; private set; }

    internal long WaitFrame { get; private set; }

    /// <summary>Stops the routine where it stands; routines waiting for it resume.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        CurrentWait = null;
        ReleaseWaiters();
    }

    /// <summary>Runs steps until the routine waits for something not yet reached, or ends.</summary>
    internal void Step(EngineRuntime runtime)
    {
        while (!IsDone)
        {
            bool more;
            try
            {
                more = _steps.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine on '{Owner.GameObject.Name}' ({Owner.GetType().Name}) failed: {ex}");
                more = false;
            }

            if (!more)
            {
                IsDone = true;
                CurrentWait = null;
                ReleaseWaiters();
                return;
            }

            var wait = _steps.Current ?? Wait.NextFrame;
            CurrentWait = wait;
            WaitStartGame = runtime.Clock.GameTime;
            WaitStartReal = runtime.Clock.RealTime;
            WaitFrame = runtime.Clock.FrameCount;
            if (wait.Kind == WaitKind.Routine)
            {
                var other = wait.Other!;
                if (other.IsDone)
                {
                    continue;
                }

                (other._waiters ??= new()).Add(this);
                return;
            }

            if (wait.Kind is WaitKind.GameSeconds or WaitKind.RealSeconds && wait.Seconds <= 0)
            {
                // A zero wait still yields to the next frame, as engines do.
                CurrentWait = Wait.NextFrame;
            }

            return;
        }
    }

    private void ReleaseWaiters()
    {
        if (_waiters is null)
        {
            return;
        }

        var waiters = _waiters;
        _waiters = null;
        var runtime = EngineRuntime.Current;
        foreach (var w in waiters)
        {
            if (!w.IsDone && runtime is not null && ReferenceEquals(w.CurrentWait?.Other, this))
            {
                w.Step(runtime);
            }
        }
    }
}
