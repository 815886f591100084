/*
 * Replays the game in child processes and turns their printed lines into balance figures. Run
 * plays each half in turn: it starts one child per seed through PlayOne, waits for them all, then
 * hands the collected attempts and shop purchases to SimulationFigures and prints its text. A
 * child is this same program, started with the arguments ArgumentsFor builds, and its standard
 * output is the channel its results come back on. Children share no save folder, so they can run
 * side by side.
 */
using System.Diagnostics;
using System.Text.Json;

namespace MatchStack.Automation;

/// <summary>
/// `--simulate`: the game played headless from empty saves, one process per seed, several side by side, first
/// with purchases and then without; prints the balance figures of both.
/// </summary>
public static class SimulationCommand
{
    public const int DefaultSeeds = 24;

    public const int DefaultAttempts = 150;

    /// <summary>Runs the seeds; 0 when every run finished, 1 when one failed (its error is printed).</summary>
    public static int Run(SessionOptions options, TextWriter output, TextWriter errors)
    {
        var seeds = options.Seeds ?? DefaultSeeds;
        var attempts = options.Autoplay ?? DefaultAttempts;
        var price = ReadPrice(options.ContentFolder);
        var player = options.Player.ToString().ToLowerInvariant();
        var failed = false;
        // With --no-buy only the half without purchases is played (a long road, measured alone).
        foreach (var buys in options.NoBuy ? new[] { false } : new[] { true, false })
        {
            // Each iteration writes just its own index, so the arrays need no lock and stay in
            // seed order whichever child ends first.
            var runs = new IReadOnlyList<AttemptResult>[seeds];
            var shopping = new IReadOnlyList<ShopPurchase>[seeds];
            // Half the processors, kept within 1 to 8: one processor gives 0, raised to 1; 12 give
            // 6; 32 give 16, cut to 8.
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
            Parallel.For(0, seeds, parallel, i =>
            {
                // Index 0 plays seed 1. Both halves use the same seeds, so their figures can be
                // set side by side.
                var (results, bought, problem) = PlayOne(options, i + 1, attempts, buys);
                runs[i] = results;
                shopping[i] = bought;
                if (problem is not null)
                {
                    // Iterations run on several threads; the lock keeps their writes to this
                    // writer apart.
                    lock (errors)
                    {
                        errors.WriteLine($"MatchStack: seed {i + 1}: {problem}");
                    }

                    failed = true;
                }
            });

            var daily = options.DailyDate is { } date ? $", the daily board of {Game.DailyBoard.Text(date)}" : string.Empty;
            output.WriteLine($"--player {player}{(buys ? "" : " --no-buy")}{(options.Shops ? " --shop" : "")}{daily}, seeds 1 to {seeds}, {attempts} attempts each, empty saves");
            var shopPrices = MatchStack.Content.Shop.ShopCatalogue.Items.Select(static i => i.Price).ToList();
            // Without shopping players the purchases are passed as null, which makes Describe
            // estimate the shop pace instead of measuring it.
            var figures = new SimulationFigures(runs, options.Shops ? shopping : null);
            output.Write(figures.Describe(price, buys || options.Shops ? shopPrices : null));
            output.WriteLine();
        }

        // A failed seed doesn't stop the others, and the attempts it did play still count in the
        // figures printed above.
        return failed ? 1 : 0;
    }

    /// <summary>The arguments of one seed's run: the same game and player, headless, in a save folder of its own.</summary>
    public static List<string> ArgumentsFor(SessionOptions options, int seed, int attempts, bool buys, string saveDir)
    {
        var args = new List<string> { "--headless", "--autoplay", attempts.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", saveDir, "--player", options.Player.ToString().ToLowerInvariant() };
        if (!buys)
        {
            args.Add("--no-buy");
        }

        if (options.Shops)
        {
            args.Add("--shop");
        }

        if (options.DailyDate is { } day)
        {
            args.Add("--daily");
            args.Add(Game.DailyBoard.Text(day));
        }

        return args;
    }

    /// <summary>
    /// Plays one seed to its end and blocks until the child exits. Problem is null only for exit
    /// code 0 with exactly the requested number of attempts read back.
    /// </summary>
    private static (List<AttemptResult> Results, List<ShopPurchase> Bought, string? Problem) PlayOne(SessionOptions options, int seed, int attempts, bool buys)
    {
        var saveDir = Directory.CreateTempSubdirectory("matchstack-sim-").FullName;
        try
        {
            var start = new ProcessStartInfo
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var (program, prefix) = ThisProgram();
            start.FileName = program;
            foreach (var a in prefix.Concat(ArgumentsFor(options, seed, attempts, buys, saveDir)))
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
            // Standard error is drained in the background while the loop below reads standard
            // output; a child filling an unread pipe would block, and both sides would wait
            // forever.
            var stderr = process.StandardError.ReadToEndAsync();
            var results = new List<AttemptResult>();
            var bought = new List<ShopPurchase>();
            // ReadLine gives null once the child's output closes. Lines that neither parser
            // accepts are skipped.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (AttemptResult.Parse(line) is { } result)
                {
                    results.Add(result);
                }
                else if (ShopPurchase.Parse(line) is { } purchase)
                {
                    bought.Add(purchase);
                }
            }

            process.WaitForExit();
            // The exit code is judged first, as it brings the error text along. A clean exit after
            // 149 of 150 attempts is still a problem.
            var problem = process.ExitCode != 0 ? $"exit code {process.ExitCode}: {stderr.Result.Trim()}"
                : results.Count != attempts ? $"{results.Count} of {attempts} attempts played" : null;
            return (results, bought, problem);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            // Empty lists rather than null, since the figures enumerate every seed's entry.
            return (new List<AttemptResult>(), new List<ShopPurchase>(), ex.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(saveDir, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }

    // The apphost runs itself again; under `dotnet MatchStack.dll` the host needs the assembly first.
    private static (string Program, string[] Prefix) ThisProgram()
    {
        // With a path ending in dotnet, the first command-line argument, the assembly, goes ahead
        // of the game's own arguments.
        var path = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(path);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? (path, [Environment.GetCommandLineArgs()[0]])
            : (path, []);
    }

    // The first purchase's price, to read the bank in purchases; the shipped config unless a content folder is given.
    private static long ReadPrice(string? contentFolder)
    {
        var folder = contentFolder ?? MatchStack.Content.Loading.ContentLoader.DefaultFolder;
        try
        {
            using var doc = JsonDocument.Parse(MatchStack.Engine.Storage.BoundedFile.ReadAllText(Path.Combine(folder, "config.json"), MatchStack.Content.Loading.ContentLoader.MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Describe divides the bank by this price, so it must never be zero: a missing,
            // fractional, zero or negative number gives 1.
            return doc.RootElement.TryGetProperty("buyCardsPrice", out var p) && p.TryGetInt64(out var v) && v > 0 ? v : 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return 1;
        }
    }
}
