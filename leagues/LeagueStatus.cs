using MatchStack.Engine.Diagnostics;

namespace MatchStack.Leagues;

/// <summary>
/// What the Leagues panel shows: the connection's state and the last problem. Written by the sender's thread and
/// read by the frame, so it is guarded. A problem is logged once, when it first appears, not at every retry.
/// </summary>
public sealed class LeagueStatus
{
    private readonly object _gate = new();
    private string _state = "Off";
    private string _error = string.Empty;

    public string State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    public string LastError
    {
        get
        {
            lock (_gate)
            {
                return _error;
            }
        }
    }

    public void SetState(string state)
    {
        lock (_gate)
        {
            _state = state;
        }
    }

    /// <summary>Shows a problem; logs it only when it differs from the one already shown.</summary>
    public void Problem(string message)
    {
        lock (_gate)
        {
            if (_error == message)
            {
                return;
            }

            _error = message;
        }

        Log.Warning("League: " + message);
    }

    /// <summary>The problem is over (a call went through).</summary>
    public void ClearProblem()
    {
        lock (_gate)
        {
            _error = string.Empty;
        }
    }
}
