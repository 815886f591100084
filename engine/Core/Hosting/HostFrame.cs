namespace MatchStack.Engine.Hosting;

/// <summary>
/// One frame as every host runs it: the host's hook before (an automated player decides), the engine frame, the
/// hook after (checks of a run's end, recorders, monitors). The headless loop and the window both step through
/// here, so a frame plays the same in both; a host only adds its own work around it.
/// </summary>
public static class HostFrame
{
    /// <param name="engineStarting">The host's own work between its hook and the engine frame (the window begins drawing).</param>
    public static void Run(EngineRuntime runtime, double seconds, Action? before, Action? after, Action? engineStarting = null)
    {
        before?.Invoke();
        engineStarting?.Invoke();
        runtime.RunFrame(seconds);
        after?.Invoke();
    }
}
