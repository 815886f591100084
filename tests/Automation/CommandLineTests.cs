/*
 * Pins down how CommandLine.TryParse turns arguments into options: the values read, the defaults
 * when an option is absent, and the exact message when one is refused. Most tests are tables in
 * which a row is one command line and its outcome, so a new rule usually means a new row. Messages
 * are compared in full, so rewording one in the parser means changing its row here. Only the daily
 * date depends on the time, and its test passes in a fixed clock.
 */
using MatchStack.Automation;

namespace MatchStack.Tests.Automation;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed is negative on purpose: -3 must be read as the value of --seed and not as
        // another option.
        var ok = CommandLine.TryParse(
            ["--save-dir", "s", "--headless", "--autoplay", "5", "--no-buy", "--shop", "--seed", "-3", "--trace", "t.jsonl", "--frames", "9", "--screenshot", "p.png"],
            out var o,
            out var help,
            out var error);

        Assert.True(ok, error);
        Assert.False(help);
        Assert.Equal(("s", true, 5, -3, "t.jsonl", 9, "p.png"), (o.SaveDir, o.Headless, o.Autoplay, o.Seed, o.TracePath, o.Frames, o.ScreenshotPath));
        Assert.True(o.NoBuy);
        Assert.True(o.Shops);
        // An empty command line is valid, and both switches are off unless given.
        Assert.True(CommandLine.TryParse([], out var plain, out _, out _));
        Assert.False(plain.NoBuy);
        Assert.False(plain.Shops);
    }

    /// <summary>
    /// Antialiasing has three states: true for on, false for off, and null for auto or not given.
    /// The last use wins, so on followed by auto gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frame-stats" }, true, false, null)]
    [InlineData(new[] { "--uncapped", "--msaa", "on" }, false, true, true)]
    [InlineData(new[] { "--msaa", "off" }, false, false, false)]
    [InlineData(new[] { "--msaa", "on", "--msaa", "auto" }, false, false, null)]
    [InlineData(new string[0], false, false, null)]
    public void Measuring_switches_are_read(string[] args, bool frameStats, bool uncapped, bool? antialiasing)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out _, out var error), error);
        Assert.Equal((frameStats, uncapped, antialiasing), (o.FrameStats, o.Uncapped, o.Antialiasing));
    }

    /// <summary>
    /// A null value stands for an option that ends the command line with nothing after it. The
    /// count options --autoplay, --frames and --seeds refuse negatives, unlike --seed. A player
    /// must be given by name, so 1 is refused although enum parsing in .NET accepts numbers. Al
    /// fails on length with two letters, while Sunny Fox is a valid name refused only because no
    /// league is given.
    /// </summary>
    [Theory]
    [InlineData("--msaa", "4x", "--msaa needs on, off or auto")]
    [InlineData("--msaa", null, "--msaa needs on, off or auto")]
    [InlineData("--autoplay", "many", "--autoplay needs a whole number of 0 or more")]
    [InlineData("--frames", "-1", "--frames needs a whole number of 0 or more")]
    [InlineData("--seed", "x", "--seed needs a whole number")]
    [InlineData("--save-dir", null, "--save-dir needs a folder")]
    [InlineData("--colour", null, "unknown option '--colour'")]
    [InlineData("--league", null, "--league needs the server's address")]
    [InlineData("--league", "league.example.org", "--league: The server address must start with https://")]
    [InlineData("--league", "http://league.example.org", "--league: Use https:// for a server on another machine (the player's token must not travel in the clear)")]
    [InlineData("--league-name", "Al", "--league-name: A name has 3 to 16 letters")]
    [InlineData("--league-name", "Sunny Fox", "--league-name needs --league")]
    [InlineData("--player", "expert", "--player needs eager, careful or novice")]
    [InlineData("--player", "1", "--player needs eager, careful or novice")]
    [InlineData("--player", null, "--player needs eager, careful or novice")]
    [InlineData("--seeds", "-2", "--seeds needs a whole number of 0 or more")]
    public void Bad_options_are_refused_with_a_reason(string option, string? value, string expected)
    {
        string[] args = value is null ? [option] : [option, value];

        Assert.False(CommandLine.TryParse(args, out _, out _, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Eager is the default, names are read without regard to case, and the last --player wins.
    /// Seeds stays null when not given, which keeps it distinct from a given 0.
    /// </summary>
    [Theory]
    [InlineData(new string[0], PlayerPolicy.Eager, false, null)]
    [InlineData(new[] { "--player", "careful" }, PlayerPolicy.Careful, false, null)]
    [InlineData(new[] { "--player", "Novice", "--simulate", "--seeds", "3" }, PlayerPolicy.Novice, true, 3)]
    [InlineData(new[] { "--player", "novice", "--player", "eager" }, PlayerPolicy.Eager, false, null)]
    public void The_player_and_the_simulation_are_read(string[] args, PlayerPolicy player, bool simulate, int? seeds)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out _, out var error), error);
        Assert.Equal((player, simulate, seeds), (o.Player, o.Simulate, o.Seeds));
    }

    /// <summary>
    /// Rows with two values are accepted dates and leave expected null; refused rows have a null
    /// date and the message. The form is strict, so 2027-1-4 fails for its missing zeros, and
    /// 2027-02-30 gets the same message because there is no such day.
    /// </summary>
    [Theory]
    // Just before midnight UTC: today is still the 4th, and the 5th is the future.
    [InlineData("2027-01-04", "2027-01-04")]
    [InlineData("today", "2027-01-04")]
    [InlineData("2026-12-31", "2026-12-31")]
    [InlineData("2027-01-05", null, "--daily 2027-01-05 is in the future: today is 2027-01-04 (UTC)")]
    [InlineData("2027-1-4", null, "--daily needs a date as YYYY-MM-DD or today")]
    [InlineData("2027-02-30", null, "--daily needs a date as YYYY-MM-DD or today")]
    [InlineData("tomorrow", null, "--daily needs a date as YYYY-MM-DD or today")]
    [InlineData(null, null, "--daily needs a date as YYYY-MM-DD or today")]
    public void The_daily_date_is_today_or_earlier_by_the_clock(string? value, string? date, string? expected = null)
    {
        // The time is fixed, so the line between today and the future does not move with the day
        // the tests run.
        var clock = new MatchStack.Tests.Leagues.ManualTime { Now = new DateTimeOffset(2027, 1, 4, 23, 59, 30, TimeSpan.Zero) };
        string[] args = value is null ? ["--headless", "--daily"] : ["--headless", "--daily", value];

        var ok = CommandLine.TryParse(args, clock, out var o, out _, out var error);

        Assert.Equal(expected is null, ok);
        // Also checks that an accepted date leaves the error null.
        Assert.Equal(expected, error);
        // Formatted with the invariant culture, since the machine's own culture could use another
        // calendar and print a different year.
        Assert.Equal(date, o.DailyDate?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_league_and_the_name_are_read_together()
    {
        Assert.True(CommandLine.TryParse(["--league", "http://127.0.0.1:5080", "--league-name", " Sunny Fox "], out var o, out _, out var error), error);
        Assert.Equal(("http://127.0.0.1:5080", "Sunny Fox"), (o.LeagueServer, o.LeagueName));
        // An https address may carry a path, and a league without a name is allowed; the reverse
        // is refused.
        Assert.True(CommandLine.TryParse(["--league", "https://league.example.org/season"], out var alone, out _, out error), error);
        Assert.Null(alone.LeagueName);
    }

    /// <summary>
    /// --play, --autoplay, --headless and --daily each skip the home screen. --frames alone does
    /// not: it only limits the run, so with 30 frames the game still starts at home.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--play" }, false)]
    [InlineData(new[] { "--play", "--frames", "30" }, false)]
    [InlineData(new[] { "--frames", "30" }, true)]
    [InlineData(new[] { "--autoplay", "1" }, false)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--daily", "2026-12-05" }, false)]
    public void Only_a_window_for_a_person_opens_at_home(string[] args, bool home)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out _, out var error), error);
        Assert.Equal(home, o.StartsAtHome);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // Asking for help counts as a successful parse, so a caller has to look at the help flag
        // as well as the result.
        Assert.True(CommandLine.TryParse(["--help"], out _, out var help, out _));
        Assert.True(help);
        // These names are kept by hand, so adding an option means adding it here as well as to the
        // usage text.
        foreach (var name in new[] { "--save-dir", "--headless", "--autoplay", "--no-buy", "--shop", "--seed", "--trace", "--frames", "--screenshot", "--frame-stats", "--uncapped", "--play", "--msaa", "--player", "--simulate", "--seeds", "--league", "--league-name", "--help" })
        {
            Assert.Contains(name, CommandLine.Usage);
        }
    }
}
