namespace MatchStack.Automation;

/// <summary>How a game session runs: where it saves, its seed, and the automation switched on.</summary>
public sealed class SessionOptions
{
    /// <summary>Folder of the progress store and the analytics log; the per-user folder when unset.</summary>
    public string? SaveDir { get; set; }

    /// <summary>No window and no audio, a virtual clock at 1/60 s per frame.</summary>
    public bool Headless { get; set; }

    /// <summary>Level attempts the built-in player plays before the session ends; none for a person playing.</summary>
    public int? Autoplay { get; set; }

    /// <summary>The built-in player never buys extra cards (to measure levels without purchases).</summary>
    public bool NoBuy { get; set; }

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>File that receives one JSON line per observable event.</summary>
    public string? TracePath { get; set; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame as a PNG here (window only).</summary>
    public string? ScreenshotPath { get; set; }
}
