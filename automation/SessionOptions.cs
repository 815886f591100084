using MatchStack.Content;
using MatchStack.Content.Caching;

namespace MatchStack.Automation;

/// <summary>How a game session runs: where it saves, its seed, and the automation switched on.</summary>
public sealed class SessionOptions
{
    /// <summary>Folder of the progress store and the analytics log; the per-user folder when unset.</summary>
    public string? SaveDir { get; set; }

    /// <summary>
    /// No save folder could be made: the progress, statistics and logs live in memory and nothing is written.
    /// </summary>
    public bool PlaysInMemory { get; set; }

    /// <summary>No window and no audio, a virtual clock at 1/60 s per frame.</summary>
    public bool Headless { get; set; }

    /// <summary>Level attempts the built-in player plays before the session ends; none for a person playing.</summary>
    public int? Autoplay { get; set; }

    /// <summary>The built-in player never buys extra cards (to measure levels without purchases).</summary>
    public bool NoBuy { get; set; }

    /// <summary>The built-in player spends its coins in the shop after each attempt (see <see cref="ShopHabit"/>).</summary>
    public bool Shops { get; set; }

    /// <summary>The built-in player's habits.</summary>
    public PlayerPolicy Player { get; set; } = PlayerPolicy.Eager;

    /// <summary>Play many seeds from empty saves side by side and print the balance figures instead of one game.</summary>
    public bool Simulate { get; set; }

    /// <summary>Seeds of a simulation (1 to this); 24 when unset.</summary>
    public int? Seeds { get; set; }

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>File that receives one JSON line per observable event.</summary>
    public string? TracePath { get; set; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Play this recorded attempt back instead of a game.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Print the statistics kept in the save folder and exit, starting nothing.</summary>
    public bool PrintStatistics { get; set; }

    /// <summary>Print the level's layout figures at the standard window sizes and exit.</summary>
    public bool LayoutFigures { get; set; }

    /// <summary>Save the last frame as a PNG here (window only).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Folder of the authored data; the one shipped next to the program when unset.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Print whole-frame times, CPU per frame (and headless, collections) at exit.</summary>
    public bool FrameStats { get; set; }

    /// <summary>Run the window without a frame cap or vsync (for measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>The window opens in the next level instead of at home (measurements, a quick try).</summary>
    public bool Play { get; set; }

    /// <summary>A person at the window starts at home; runs that play by themselves go straight to the level.</summary>
    public bool StartsAtHome => !Headless && !Play && Autoplay is null && DailyDate is null;

    /// <summary>Multisampled edges: on, off, or chosen by the renderer when unset (off on a software one).</summary>
    public bool? Antialiasing { get; set; }

    /// <summary>Show the screen gallery instead of the game (window only).</summary>
    public bool Gallery { get; set; }

    /// <summary>
    /// Content built before (headless only): one that plays many sessions in a row builds it once. Play never changes
    /// built content, so sessions may share it, one at a time.
    /// </summary>
    public InstalledContent? PreparedContent { get; set; }

    /// <summary>
    /// Collect the start-up's garbage into the oldest generation once the first level runs. Unset, only a window's
    /// session does, where a full collection later in play would be a visible stall; a headless run is cheaper
    /// without (measured: the same collections in play either way, none of the oldest generation). A process that
    /// plays many short sessions (the league server's verifier) turns it off: two full collections per session
    /// would stop everything else the process does.
    /// </summary>
    public bool? SettleHeap { get; set; }

    /// <summary>Whether this session settles the heap after start-up (<see cref="SettleHeap"/>).</summary>
    public bool SettlesHeap => SettleHeap ?? !Headless;

    /// <summary>League server to send this run's attempts to (turns leagues on and is kept in the save folder's settings).</summary>
    public string? LeagueServer { get; set; }

    /// <summary>The daily board to play (<c>--daily</c>): every attempt of the run plays that date's board.</summary>
    public DateOnly? DailyDate { get; set; }

    /// <summary>The player's name in the league (kept like the server).</summary>
    public string? LeagueName { get; set; }

    /// <summary>Makes the network the leagues use; HTTP when unset (tests put a fake server here).</summary>
    public Func<MatchStack.Engine.Networking.INetwork>? Network { get; set; }

    /// <summary>Folder that keeps the generated pictures and sounds between runs; none to make them every time.</summary>
    public string? CacheDir { get; set; } = GeneratedCache.DefaultFolder();
}
