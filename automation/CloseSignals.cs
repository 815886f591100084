using System.Runtime.InteropServices;

namespace MatchStack.Automation;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, the system asking programs to end) taken as a request to close,
/// as the window's close button is: the run ends after the frame under way, saves, waits for its writes and
/// leaves with the usual status for the signal (128 + its number). A second signal while that is under way is
/// left to the system, so a stuck close can still be ended.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private static readonly (PosixSignal Signal, int Number)[] Handled =
    [
        (PosixSignal.SIGTERM, 15),
        (PosixSignal.SIGINT, 2),
        (PosixSignal.SIGHUP, 1),
    ];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Action? _onClose;
    private int _received;

    private CloseSignals()
    {
    }

    /// <summary>The signal's number once one came.</summary>
    public int? Received => _received == 0 ? null : _received;

    /// <summary>The status to exit with once a signal came: 128 + its number.</summary>
    public int? ExitCode => Received is { } number ? 128 + number : null;

    /// <summary>Starts listening; where the system has no such signals, nothing is listened to.</summary>
    public static CloseSignals Listen()
    {
        var signals = new CloseSignals();
        foreach (var (signal, number) in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context => signals.Take(context, number)));
            }
            catch (PlatformNotSupportedException)
            {
                // Only what this system can send is listened to.
            }
        }

        return signals;
    }

    /// <summary>What to call when the first signal comes (at once if one came already).</summary>
    public void OnClose(Action close)
    {
        lock (_gate)
        {
            _onClose = close;
            if (_received == 0)
            {
                return;
            }
        }

        close();
    }

    /// <summary>Takes a signal as the system would hand it in (tests).</summary>
    public bool Take(int number)
    {
        Action? close;
        lock (_gate)
        {
            if (_received != 0)
            {
                return false;
            }

            _received = number;
            close = _onClose;
        }

        close?.Invoke();
        return true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void Take(PosixSignalContext context, int number) => context.Cancel = Take(number);
}
