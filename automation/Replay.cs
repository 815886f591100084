using System.Globalization;
using System.Numerics;
using System.Text;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>
/// One recorded attempt: what it started from (progress, generator, clock, screen) and, frame by frame, what the
/// engine was given (real frame durations, pointer, keys, pad, taps from outside, pauses set by the host). Stored as a
/// short text file; see the README for the format.
/// </summary>
public sealed class Replay
{
    public const string Magic = "matchstack-replay 3";

    /// <summary>The largest replay file read; an attempt's recording is a few kilobytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The most frames a replay may hold: more than four hours at 60 frames a second, a few seconds to play headless.</summary>
    public const int MaxFrames = 1_000_000;

    public string GameVersion { get; set; } = string.Empty;

    public string ContentVersion { get; set; } = string.Empty;

    public int Level { get; set; }

    public LevelInfo.LevelType Type { get; set; }

    /// <summary>The date of the daily board the attempt played, or none for a catalogue level: its deal comes from the date.</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>The won level the attempt played again from the map, or none for the level its progress plays.</summary>
    public int? Again { get; set; }

    /// <summary>The line the attempt printed when it ended, or empty while it runs.</summary>
    public string Result { get; set; } = string.Empty;

    public long Frame { get; set; }

    public double GameTime { get; set; }

    public double RealTime { get; set; }

    public (uint S0, uint S1, uint S2, uint S3) Generator { get; set; }

    public (int Width, int Height) Screen { get; set; }

    public SortedDictionary<string, int> Store { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the pad was in use at the start (its focus ring shows, and its first press acts at once).</summary>
    public bool PadInUse { get; set; }

    /// <summary>Whether a pad that can rumble was plugged in at the start (the settings show their vibration row then).</summary>
    public bool PadRumbles { get; set; }

    /// <summary>The objects alive across scene loads at the start (tutorials still waiting, music, statistics).</summary>
    public List<string> Kept { get; } = new();

    /// <summary>Real duration of every frame after the load, in order.</summary>
    public FrameDurations Durations { get; } = new();

    /// <summary>The frames whose input changed, in order.</summary>
    public List<ReplayInput> Inputs { get; } = new();

    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var t = new StringBuilder();
        t.Append(Magic).Append('\n');
        t.Append(c, $"game {GameVersion}\ncontent {ContentVersion}\nlevel {Level} {Type}\n");
        if (Daily is { } day)
        {
            t.Append(c, $"daily {DailyBoard.Text(day)}\n");
        }

        if (Again is { } again)
        {
            t.Append(c, $"again {again}\n");
        }

        t.Append(c, $"result {Result}\n");
        t.Append(c, $"clock {Frame} {GameTime:R} {RealTime:R}\n");
        t.Append(c, $"rng {Generator.S0} {Generator.S1} {Generator.S2} {Generator.S3}\n");
        t.Append(c, $"screen {Screen.Width} {Screen.Height}\n");
        t.Append(c, $"pad {(PadInUse ? 1 : 0)}\n");
        if (PadRumbles)
        {
            t.Append("rumble 1\n");
        }
        foreach (var (key, value) in Store)
        {
            t.Append(c, $"store {key} {value}\n");
        }

        foreach (var name in Kept)
        {
            t.Append(c, $"kept {name}\n");
        }

        // Runs of equal durations: a headless attempt is one line.
        foreach (var run in Durations.Runs)
        {
            t.Append(c, $"d {run.Count} {run.Value:R}\n");
        }

        foreach (var input in Inputs)
        {
            input.AppendTo(t);
        }

        t.Append("end\n");
        return t.ToString();
    }

    /// <summary>Reads a replay; a file that is not one throws <see cref="FormatException"/> naming the line.</summary>
    public static Replay Parse(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Magic)
        {
            throw new FormatException("this is not a MatchStack replay (its first line is not \"" + Magic + "\")");
        }

        var replay = new Replay();
        var ended = false;
        for (var n = 1; n < lines.Length && !ended; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var tag = space < 0 ? line : line[..space];
            var rest = space < 0 ? string.Empty : line[(space + 1)..];
            var f = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (tag)
                {
                    case "game": replay.GameVersion = rest; break;
                    case "content": replay.ContentVersion = rest; break;
                    case "result": replay.Result = rest; break;
                    case "level":
                        replay.Level = Int(f[0]);
                        replay.Type = LevelType(f[1]);
                        if (replay.Level < 0)
                        {
                            throw new FormatException($"level {replay.Level} is no level");
                        }

                        break;
                    case "clock":
                        replay.Frame = long.Parse(f[0], CultureInfo.InvariantCulture);
                        replay.GameTime = Dbl(f[1]);
                        replay.RealTime = Dbl(f[2]);
                        break;
                    case "rng": replay.Generator = (UInt(f[0]), UInt(f[1]), UInt(f[2]), UInt(f[3])); break;
                    case "screen": replay.Screen = (Int(f[0]), Int(f[1])); break;
                    case "pad": replay.PadInUse = f[0] == "1"; break;
                    case "rumble": replay.PadRumbles = f[0] == "1"; break;
                    case "store": replay.Store[f[0]] = Int(f[1]); break;
                    case "kept": replay.Kept.Add(rest); break;
                    case "d":
                        var count = Int(f[0]);
                        if (count <= 0)
                        {
                            throw new FormatException("a run of durations out of range");
                        }

                        if (replay.Durations.Count + (long)count > MaxFrames)
                        {
                            throw new FormatException($"the replay claims more than the {MaxFrames} frames a replay may hold");
                        }

                        var duration = Dbl(f[1]);
                        if (!double.IsFinite(duration) || duration < 0)
                        {
                            throw new FormatException("a duration that is not a time");
                        }

                        replay.Durations.Add(duration, count);
                        break;
                    case "i": replay.Inputs.Add(ReplayInput.Parse(f)); break;
                    case "end": ended = true; break;
                    case "again":
                        var again = Int(f[0]);
                        replay.Again = again >= 1 ? again : throw new FormatException($"level {again} is no level");
                        break;
                    case "daily":
                        replay.Daily = DailyBoard.TryParse(rest, out var day) ? day : throw new FormatException($"'{rest}' is no date");
                        break;
                    default: throw new FormatException($"unknown entry '{tag}'");
                }
            }
            catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or OverflowException or FormatException)
            {
                throw new FormatException($"line {n + 1}: {ex.Message}", ex);
            }
        }

        if (!ended)
        {
            throw new FormatException("the replay is cut short (no \"end\" line)");
        }

        replay.CheckAttempt();
        return replay;
    }

    /// <summary>
    /// The level kind a replay may name: only a kind by its name (the enum would also take any number, "7", or a
    /// list of names).
    /// </summary>
    private static LevelInfo.LevelType LevelType(string name) =>
        Enum.GetNames<LevelInfo.LevelType>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<LevelInfo.LevelType>(name)
            : throw new FormatException($"'{name}' is no kind of level");

    // The level line must be the level the recorded progress plays, and the result line that level's. A recording
    // cut off before its attempt ended (a soak's) names no level yet.
    private void CheckAttempt()
    {
        if (Level < 1)
        {
            if (Result.Length > 0)
            {
                throw new FormatException("the replay names no level for its result");
            }

            return;
        }

        // A daily board plays as one level number whatever the progress; a level played again is one already won.
        var next = GameData.LevelNumber(Counter(GameData.LevelsFinishedKey), Counter(GameData.BonusLevelsFinishedKey), Counter(GameData.NoDeckLevelsFinishedKey));
        if (Again is { } again && (Daily is not null || again >= next))
        {
            throw new FormatException($"it plays level {again} again, but its recorded progress has not won it");
        }

        var expected = Daily is not null ? DailyBoard.LevelNumber : Again ?? next;
        if (Level != expected)
        {
            throw new FormatException($"it names level {Level}, but its recorded progress plays level {expected}");
        }

        if (Result.Length > 0 && !Result.StartsWith(string.Create(CultureInfo.InvariantCulture, $"level={Level} type={Type} "), StringComparison.Ordinal))
        {
            throw new FormatException($"its result line is not that of level {Level} {Type}");
        }
    }

    // As the game reads a stored counter: missing or negative is 0.
    private int Counter(string key) => Math.Max(0, Store.GetValueOrDefault(key));

    /// <summary>Null when the catalogue gives this replay's level the kind it names, else why not.</summary>
    public string? CheckKind(GameLevelsData levels)
    {
        if (Level < 1)
        {
            return null;
        }

        // A daily board plays as one level number and kind, whatever the progress.
        if (Daily is not null)
        {
            return Level == DailyBoard.LevelNumber && Type == LevelInfo.LevelType.Normal
                ? null
                : $"it names a daily board level {Level} a {Type} level, but daily boards are level {DailyBoard.LevelNumber}, a Normal level";
        }

        var kind = levels.TypeOf(Level);
        return kind == Type ? null : $"it names level {Level} a {Type} level, but the catalogue makes it a {kind} level";
    }

    internal static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    internal static uint UInt(string s) => uint.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    internal static double Dbl(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    internal static float Flt(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>
/// What the engine was given at the start of one frame of a replay, where it differed from the frame before: the
/// pointer, the keys and the pad's buttons held and pressed (a bit each), the text typed, a pause set from outside,
/// the screen and the taps queued from outside.
/// </summary>
public sealed record ReplayInput(
    int Frame, Vector2 Pointer, bool Held, int Keys, int KeysPressed, int Pad, int PadPressed, string Typed,
    float TimeScale, float FixedStep, int ScreenWidth, int ScreenHeight, Vector2[] Taps)
{
    private const int Fields = 13;

    internal void AppendTo(StringBuilder t)
    {
        var c = CultureInfo.InvariantCulture;

        // Typed text as the hex digits of its UTF-8 bytes, so a blank or any letter keeps the line's fields apart.
        var typed = Typed.Length == 0 ? "-" : Convert.ToHexString(Encoding.UTF8.GetBytes(Typed));
        t.Append(c, $"i {Frame} {Pointer.X:R} {Pointer.Y:R} {(Held ? 1 : 0)} {Keys} {KeysPressed} {Pad} {PadPressed} {typed} {TimeScale:R} {FixedStep:R} {ScreenWidth} {ScreenHeight}");
        foreach (var tap in Taps)
        {
            t.Append(c, $" {tap.X:R} {tap.Y:R}");
        }

        t.Append('\n');
    }

    internal static ReplayInput Parse(string[] f)
    {
        if (f.Length < Fields || (f.Length - Fields) % 2 != 0)
        {
            throw new FormatException("an input entry with a wrong number of fields");
        }

        var taps = new Vector2[(f.Length - Fields) / 2];
        for (var i = 0; i < taps.Length; i++)
        {
            taps[i] = new Vector2(Replay.Flt(f[Fields + (2 * i)]), Replay.Flt(f[Fields + 1 + (2 * i)]));
        }

        var typed = f[8] == "-" ? string.Empty : Encoding.UTF8.GetString(Convert.FromHexString(f[8]));
        return new ReplayInput(Replay.Int(f[0]), new Vector2(Replay.Flt(f[1]), Replay.Flt(f[2])), f[3] == "1", Replay.Int(f[4]),
            Replay.Int(f[5]), Replay.Int(f[6]), Replay.Int(f[7]), typed, Replay.Flt(f[9]), Replay.Flt(f[10]), Replay.Int(f[11]), Replay.Int(f[12]), taps);
    }

    /// <summary>
    /// The same held input and screen, and nothing pressed or typed (presses, text, taps and a pause set from
    /// outside never carry over to the next frame).
    /// </summary>
    public bool SameStateAs(Vector2 pointer, bool held, int keys, int pad, int screenWidth, int screenHeight) =>
        Pointer == pointer && Held == held && Keys == keys && KeysPressed == 0 && Pad == pad && PadPressed == 0 &&
        Typed.Length == 0 && ScreenWidth == screenWidth && ScreenHeight == screenHeight;
}
