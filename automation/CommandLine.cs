/*
 * Turns the arguments into a SessionOptions in one pass from left to right. A switch matches each
 * argument, and an option that needs a value pulls it through the local function Next, which moves
 * the loop's own index past it. A problem does not stop the pass: the helpers share one error text
 * by reference, and the first message written to it stays. The rule that ties two options together
 * is checked after the loop, once both can have been read. Nothing is kept between calls, and the
 * day comes from the clock handed in.
 */
using System.Globalization;
using MatchStack.Game;
using MatchStack.Leagues;

namespace MatchStack.Automation;

/// <summary>Parses the command line into session options; errors come back as text for the user.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand apart from the switch in TryParse, so a new option has to be added in both
    /// places. The defaults it quotes for --simulate (24 seeds, 150 attempts) are not set by the
    /// parser, which leaves Seeds and Autoplay untouched unless their options are given. The
    /// indentation of the closing quotes is cut from each line, so no line of text may start to the
    /// left of them.
    /// </summary>
    public const string Usage = """
        MatchStack: a card-matching puzzle game.

        Usage: MatchStack [options]

          --save-dir DIR      keep the progress store, analytics log and game log in DIR
                              (default: the per-user data folder)
          --headless          no window and no audio; a virtual clock at 1/60 s per frame, as fast as possible
          --autoplay N        the built-in player plays N level attempts, prints one line each, then exits
          --no-buy            the built-in player never buys extra cards; out of cards, it tries again
          --player P          the built-in player's habits: eager (the default; buys as soon as the deck runs
                              out), careful (plays its hand out before it buys) or novice (taps at random)
          --shop              the built-in player buys the cheapest look it lacks in the shop after an attempt
                              once its coins cover it and one purchase of extra cards; prints a line for each
          --simulate          play many seeds from empty saves side by side and print the balance figures
                              (with --seeds N, default 24, and --autoplay N, default 150; with --no-buy only
                              the half without purchases, with --shop the players shop)
          --seeds N           seeds of --simulate (1 to N)
          --daily DATE        play the daily board of DATE (YYYY-MM-DD, UTC; today or an earlier day) or of today
          --seed S            seed of the shared random generator (the same seed and save repeat a run)
          --trace FILE        write one JSON object per observable event to FILE
          --frames N          quit after N frames
          --play              open the window in the next level, as Play at home does
          --screenshot FILE   save the last frame as a PNG (window only)
          --replay FILE       play a recorded attempt back (in the window, or as fast as possible with --headless),
                              print its result line and exit
          --stats             print the player's statistics (of --save-dir) and exit
          --layout-figures    print how much of each standard window the largest board covers, landscape and portrait
          --frame-stats       print whole-frame p50/p99/max and CPU per frame at exit
                              (headless: also bytes allocated per frame and collections per generation;
                              window: also each frame's work until present, and frames drawn whole, in parts or kept)
          --uncapped          no frame cap and no vsync (window only; for measuring)
          --msaa on|off|auto  multisampled edges; auto (the default) leaves them off on a software renderer
          --gallery           every screen on its own with sample data, stepped through with the arrow keys;
                              with --screenshot DIR, one PNG per screen into DIR, then exit
          --league URL        turn leagues on and send every finished attempt to the league server at URL
                              (https://, or http:// on this machine); kept in the save folder's league settings
          --league-name NAME  the player's name in the league (3 to 16 letters, digits, spaces, - and _)
          --help              show this text
        """;

    /// <summary>Reads the arguments; on an error returns false with a message.</summary>
    public static bool TryParse(string[] args, out SessionOptions options, out bool showHelp, out string? error) =>
        TryParse(args, TimeProvider.System, out options, out showHelp, out error);

    /// <summary>Reads the arguments with the clock that tells today's date (for <c>--daily</c>).</summary>
    public static bool TryParse(string[] args, TimeProvider clock, out SessionOptions options, out bool showHelp, out string? error)
    {
        // The out values are set before anything can fail. After an error the caller still gets
        // the options filled in as far as they could be read, and showHelp may be true beside a
        // false return, as with "--help --bogus".
        options = new SessionOptions();
        showHelp = false;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Hands out the argument after the current one and steps i onto it, so the loop's i++
            // then goes on behind the value: for "--seed 7 --play", i goes from 0 to 1 here and
            // the loop resumes at 2. The value is taken whatever it looks like, even when it
            // starts with dashes. At the end of the arguments it returns null and leaves i alone;
            // a local function cannot capture the out parameter error, so the caller reports the
            // missing value.
            string? Next()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }

                i++;
                return args[i];
            }

            // Matches the whole argument, case included: a value is a separate argument, so
            // "--seed=7" ends up in the default branch as an unknown option. When an option is
            // repeated, the later valid value replaces the earlier one.
            switch (arg)
            {
                case "--help":
                case "-h":
                    showHelp = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--stats":
                    options.PrintStatistics = true;
                    break;
                case "--layout-figures":
                    options.LayoutFigures = true;
                    break;
                case "--gallery":
                    options.Gallery = true;
                    break;
                case "--save-dir":
                    // Fail runs only when Next found nothing; it notes the message and yields
                    // null, so the property ends up null in that case.
                    options.SaveDir = Next() ?? Fail(ref error, "--save-dir needs a folder");
                    break;
                case "--trace":
                    options.TracePath = Next() ?? Fail(ref error, "--trace needs a file");
                    break;
                case "--replay":
                    options.ReplayPath = Next() ?? Fail(ref error, "--replay needs a file");
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Next() ?? Fail(ref error, "--screenshot needs a file");
                    break;
                case "--league":
                    var server = Next();
                    if (server is null)
                    {
                        error ??= "--league needs the server's address";
                    }
                    else if (!LeagueApi.TryParseServer(server, out _, out var serverProblem))
                    {
                        error ??= $"--league: {serverProblem}";
                    }
                    else
                    {
                        // The address is only checked here and kept as typed; the parsed form is
                        // discarded.
                        options.LeagueServer = server;
                    }

                    break;
                case "--league-name":
                    var name = Next();
                    if (name is null)
                    {
                        error ??= "--league-name needs a name";
                    }
                    else if (LeagueSettings.NameProblem(name) is { } nameProblem)
                    {
                        error ??= $"--league-name: {nameProblem}";
                    }
                    else
                    {
                        options.LeagueName = name.Trim();
                    }

                    break;
                case "--daily":
                    ParseDaily(Next(), clock, options, ref error);
                    break;
                case "--autoplay":
                    // 0 is a valid count and differs from null: GameSession creates the built-in
                    // player for 0 as well and is finished at once, while null means no autoplay.
                    options.Autoplay = ParseCount(Next(), "--autoplay", ref error);
                    break;
                case "--no-buy":
                    options.NoBuy = true;
                    break;
                case "--player":
                    var policy = Next();
                    // Enum.TryParse also reads numbers, so a name needs two more tests: IsDefined
                    // refuses a value with no member, and int.TryParse refuses a number such as
                    // "0" even where a member has that value. A missing value is null, fails the
                    // first test and gets the same message.
                    if (Enum.TryParse<PlayerPolicy>(policy, ignoreCase: true, out var p) && Enum.IsDefined(p) && !int.TryParse(policy, out _))
                    {
                        options.Player = p;
                    }
                    else
                    {
                        error ??= "--player needs eager, careful or novice";
                    }

                    break;
                case "--shop":
                    options.Shops = true;
                    break;
                case "--simulate":
                    options.Simulate = true;
                    break;
                case "--seeds":
                    options.Seeds = ParseCount(Next(), "--seeds", ref error);
                    break;
                case "--frames":
                    options.Frames = ParseCount(Next(), "--frames", ref error);
                    break;
                case "--play":
                    options.Play = true;
                    break;
                case "--frame-stats":
                    options.FrameStats = true;
                    break;
                case "--uncapped":
                    options.Uncapped = true;
                    break;
                case "--msaa":
                    // Antialiasing has three states, and null stands for auto, so "--msaa on
                    // --msaa auto" ends at null again. A missing value is null too and falls to
                    // the default branch.
                    switch (Next())
                    {
                        case "on":
                            options.Antialiasing = true;
                            break;
                        case "off":
                            options.Antialiasing = false;
                            break;
                        case "auto":
                            options.Antialiasing = null;
                            break;
                        default:
                            error ??= "--msaa needs on, off or auto";
                            break;
                    }

                    break;
                case "--seed":
                    var text = Next();
                    // Negative seeds are accepted, unlike the counts read by ParseCount. Text
                    // outside the range of int, such as 3000000000, fails like a word does.
                    if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        options.Seed = seed;
                    }
                    else
                    {
                        error ??= "--seed needs a whole number";
                    }

                    break;
                default:
                    error ??= $"unknown option '{arg}'";
                    break;
            }
        }

        // Checked after the loop so the two options may come in either order. GameSession reads
        // the name only together with a server, so a name alone would be dropped silently. The
        // test for an earlier error matters because a refused address also leaves LeagueServer
        // null: the user should then read what is wrong with the address, not that --league is
        // missing.
        if (error is null && options.LeagueName is not null && options.LeagueServer is null)
        {
            error = "--league-name needs --league";
        }

        return error is null;
    }

    // The day is read once, here: a run that passes midnight goes on with the day it started on.
    private static void ParseDaily(string? text, TimeProvider clock, SessionOptions options, ref string? error)
    {
        // The day is taken in UTC, not in the player's time zone, so near midnight it can differ
        // from the local date. The comparison below is strict: today's own date passes and the
        // next day is refused.
        var today = DailyBoard.DateOf(clock.GetUtcNow());
        if (text == "today")
        {
            options.DailyDate = today;
        }
        else if (!DailyBoard.TryParse(text, out var date))
        {
            error ??= "--daily needs a date as YYYY-MM-DD or today";
        }
        else if (date > today)
        {
            error ??= $"--daily {DailyBoard.Text(date)} is in the future: today is {DailyBoard.Text(today)} (UTC)";
        }
        else
        {
            options.DailyDate = date;
        }
    }

    /// <summary>
    /// Returns null as a string so that it can stand to the right of ?? in an assignment. An
    /// earlier message is kept: "--seed x --trace" reports only the seed.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }

    /// <summary>
    /// Reads a count for the option called name: "12" gives 12 and "0" gives 0, while "-1", "1.5",
    /// a number too large for int and a missing value give null and the message. The invariant
    /// culture keeps the reading the same whatever the system's language.
    /// </summary>
    private static int? ParseCount(string? text, string name, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
        {
            return n;
        }

        error ??= $"{name} needs a whole number of 0 or more";
        return null;
    }
}
