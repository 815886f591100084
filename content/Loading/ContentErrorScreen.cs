using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Content.Loading;

/// <summary>
/// The scene a session boots instead of play when the content has errors: a title and one line per error, so the
/// author sees at once what to fix. Every error also goes to the log.
/// </summary>
public static class ContentErrorScreen
{
    public const string SceneName = "ContentErrors";
    public const string Title = "The game's content has errors";

    /// <summary>Errors beyond this many are counted in a last line and stay in the log.</summary>
    public const int MaxLines = 30;

    private const float Width = 1000f;
    private const float FontSize = 26f;
    private const float RowHeight = FontSize * 1.3f;
    private const float Top = 200f;
    private const float Bottom = 1860f;

    // Rough glyph width of the UI font at this size; the window wraps long lines, so each error gets the rows it needs.
    private const int CharsPerRow = (int)(Width / (FontSize * 0.56f));

    /// <summary>Logs the errors and registers the scene that shows them.</summary>
    public static void Register(EngineRuntime runtime, IReadOnlyList<ContentError> errors)
    {
        foreach (var error in errors)
        {
            Log.Error(error.ToString());
        }

        var lines = Layout(errors);
        runtime.RegisterScene(SceneName, () => Build(lines));
    }

    /// <summary>Registers the scene and loads it at once (for booting).</summary>
    public static void Show(EngineRuntime runtime, IReadOnlyList<ContentError> errors)
    {
        Register(runtime, errors);
        runtime.LoadSceneNow(SceneName);
    }

    /// <summary>
    /// The texts below the title with their distance from the top of the screen and their height, as many as fit;
    /// the last line then counts the errors left out.
    /// </summary>
    public static List<(string Text, float FromTop, float Height)> Layout(IReadOnlyList<ContentError> errors)
    {
        var result = new List<(string Text, float FromTop, float Height)>();
        var y = Top;
        var shown = 0;
        foreach (var error in errors.Take(MaxLines))
        {
            var text = error.ToString();
            var height = Height(text);

            // Keep a row free for the count of the rest.
            if (y + height + RowHeight > Bottom)
            {
                break;
            }

            result.Add((text, y, height));
            y += height;
            shown++;
        }

        if (shown < errors.Count)
        {
            result.Add(("... and " + (errors.Count - shown) + " more (see the log)", y, RowHeight));
        }
        else if (errors.Count == 0)
        {
            result.Add(("(no details were given)", y, RowHeight));
        }

        return result;
    }

    private static float Height(string text) => (Math.Max(1, (text.Length + CharsPerRow - 1) / CharsPerRow) * RowHeight) + 10f;

    private static void Build(List<(string Text, float FromTop, float Height)> lines)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);

        var canvasGo = new GameObject("ContentErrorCanvas", rect: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderCamera = cam;

        AddLabel(canvasGo.Transform, "Title", Title, 60f, 80f, 90f, bold: true, Color.FromHex(0xFF6B6B));
        for (var i = 0; i < lines.Count; i++)
        {
            AddLabel(canvasGo.Transform, "Error " + (i + 1), lines[i].Text, FontSize, lines[i].FromTop, lines[i].Height, bold: false, Color.White);
        }
    }

    private static void AddLabel(Transform parent, string name, string text, float size, float fromTop, float height, bool bold, Color color)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        var rect = go.RectTransform!;
        rect.Anchor(new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(Width, height);
        rect.AnchoredPosition = new Vector2(0f, -fromTop);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = bold ? TextAlign.Center : TextAlign.Left;
    }
}
