using System.Numerics;
using MatchStack.Content;
using MatchStack.Content.Loading;
using MatchStack.Content.Scenes;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>
/// How much of a window the level uses, measured on the laid-out scene without a window: the screen area the
/// board's cards cover (their union, in window pixels), the share of the window's columns the game draws in rather
/// than a bar, and whether every button and hand card lies inside the game's part of the window.
/// </summary>
public static class LayoutFigures
{
    /// <summary>The window sizes the README lists, landscape first.</summary>
    public static readonly (int Width, int Height)[] StandardSizes = [(1920, 1080), (1280, 720), (1280, 1024), (2560, 1080), (1080, 1920), (540, 960), (300, 500)];

    /// <summary>The shipped board whose cards cover the most canvas (88 cards).</summary>
    public const string LargestBoard = "main/city_wall";

    /// <summary>One window size's figures.</summary>
    public sealed record Figures(int WindowWidth, int WindowHeight, double CardPixels, double CardShare, double GameColumns, bool ControlsInside, float BoardScale);

    /// <summary>
    /// Measures the level now on screen in a window of this size: the engine's screen is set to the game's part of
    /// the window and a few frames run so the layout follows, as a resized window does.
    /// </summary>
    public static Figures Measure(HeadlessHost host, int windowWidth, int windowHeight)
    {
        var (ax, _, aw, ah) = ScreenForm.GameArea(windowWidth, windowHeight);
        host.Runtime.Screen.Width = aw;
        host.Runtime.Screen.Height = ah;
        host.Step(3);
        var gm = GameManager.Of(host.Runtime) ?? throw new InvalidOperationException("No level is up.");
        var camera = Camera.MainOf(host.Runtime) ?? throw new InvalidOperationException("The level has no camera.");

        // Card pixels as a mask, so overlapping cards count once.
        var mask = new bool[aw * ah];
        var covered = 0L;
        foreach (var card in gm.CurrentPhase.AllCards)
        {
            if (card.Transform is not RectTransform rect)
            {
                continue;
            }

            var corners = rect.GetWorldCorners();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var s = camera.WorldToScreenPoint(c);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }

            var x0 = Math.Clamp((int)MathF.Round(min.X), 0, aw);
            var x1 = Math.Clamp((int)MathF.Round(max.X), 0, aw);
            var y0 = Math.Clamp((int)MathF.Round(min.Y), 0, ah);
            var y1 = Math.Clamp((int)MathF.Round(max.Y), 0, ah);
            for (var y = y0; y < y1; y++)
            {
                var row = y * aw;
                for (var x = x0; x < x1; x++)
                {
                    if (!mask[row + x])
                    {
                        mask[row + x] = true;
                        covered++;
                    }
                }
            }
        }

        var inside = Pressables(host.Runtime).All(r => Inside(camera, r, aw, ah));
        var windowPixels = (double)windowWidth * windowHeight;
        return new Figures(windowWidth, windowHeight, covered, covered / windowPixels, aw / (double)windowWidth, inside, gm.CurrentPhase.ScaleOnCanvas);
    }

    // What a player presses on the level: the buttons and the hand's cards and deck.
    private static IEnumerable<RectTransform> Pressables(EngineRuntime runtime)
    {
        foreach (var button in runtime.FindAll<Button>())
        {
            if (button.IsActiveAndEnabled && button.Transform is RectTransform r)
            {
                yield return r;
            }
        }

        if (GameManager.Of(runtime)?.CardDeck is { IsDestroyed: false } deck)
        {
            foreach (var card in deck.FaceUpCards)
            {
                if (card.Transform is RectTransform r)
                {
                    yield return r;
                }
            }

            yield return deck.deckPoint;
        }
    }

    private static bool Inside(Camera camera, RectTransform rect, int width, int height)
    {
        foreach (var c in rect.GetWorldCorners())
        {
            var s = camera.WorldToScreenPoint(c);
            if (s.X < -0.5f || s.Y < -0.5f || s.X > width + 0.5f || s.Y > height + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Plays the level of the catalogue that lays out the named board (the first with it as its first board) in
    /// a headless engine, and prints each window size's figures beside those of today's letterboxed column.
    /// Returns 0, or 1 when the board is in no level.
    /// </summary>
    public static int Print(string board, TextWriter output, IEnumerable<(int Width, int Height)>? sizes = null)
    {
        var installed = GameContent.Build(ContentLoader.DefaultFolder);
        if (installed.Errors.Count > 0 || installed.Content is not { } content)
        {
            output.WriteLine("The content has errors.");
            return 1;
        }

        var counters = FindLevel(content.Levels, board);
        if (counters is null)
        {
            output.WriteLine("No level lays out the board '" + board + "'.");
            return 1;
        }

        using var host = new HeadlessHost(new MemoryKeyValueStore(), seed: 1);
        GameContent.Register(host.Runtime, installed);
        GameData.LevelsFinished = counters.Value;
        GameData.TotalPlayerCurrency = 0;

        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Advance(3.0);
        var all = (sizes ?? StandardSizes).Select(s => Measure(host, s.Width, s.Height)).ToList();
        output.WriteLine($"board {board}, {GameManager.Of(host.Runtime)!.CurrentPhase.AllCards.Count} cards");
        output.WriteLine("window       cards' pixels  share   x today  game columns (today)  board scale  controls inside");
        foreach (var f in all)
        {
            // Today's figure: the same window showing the portrait column.
            var (_, _, pw, ph) = PortraitArea(f.WindowWidth, f.WindowHeight);
            var today = ScreenForm.IsLandscape(f.WindowWidth, f.WindowHeight) ? Measure(host, pw, ph).CardPixels : f.CardPixels;
            output.WriteLine($"{f.WindowWidth,4}x{f.WindowHeight,-6} {f.CardPixels,13:F0}  {f.CardShare,5:P1}  {f.CardPixels / today,6:F2}  {f.GameColumns,7:P1} ({pw / (double)f.WindowWidth,6:P1})  {f.BoardScale,11:F3}  {(f.ControlsInside ? "yes" : "NO")}");
        }

        return 0;
    }

    // The 9:16 column a window of this size showed before the game had a landscape form.
    private static (int X, int Y, int Width, int Height) PortraitArea(int w, int h)
    {
        var height = Math.Min(h, (int)MathF.Round(w / ScreenForm.PortraitAspect));
        var width = Math.Min(w, (int)MathF.Round(height * ScreenForm.PortraitAspect));
        return ((w - width) / 2, (h - height) / 2, width, height);
    }

    // The normal-level counter whose level starts with this board.
    private static int? FindLevel(GameLevelsData levels, string board)
    {
        for (var f = 0; f < 2000; f++)
        {
            if (levels.Choose(f, 0, 0) is { Type: LevelInfo.LevelType.Normal } level && level.phases.Count > 0 && level.phases[0].phasePrefab?.Name == board)
            {
                return f;
            }
        }

        return null;
    }
}
