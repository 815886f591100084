using System.Numerics;
using MatchStack.Engine;

namespace MatchStack.Content.Loading;

/// <summary>
/// The scene a session boots instead of play when the content has errors: a title and one line per error, so the
/// author sees at once what to fix. Every error also goes to the log.
/// </summary>
public static class ContentErrorScreen
{
    public const string SceneName = "ContentErrors";
    public const string Title = "The game's content has errors";

    /// <summary>Lines that fit on the screen; the rest are counted in a last line and stay in the log.</summary>
    public const int MaxLines = 30;

    private const float LineHeight = 52f;

    /// <summary>Logs the errors and registers the scene that shows them.</summary>
    public static void Register(EngineRuntime runtime, IReadOnlyList<ContentError> errors)
    {
        foreach (var error in errors)
        {
            Log.Error(error.ToString());
        }

        var lines = Lines(errors);
        runtime.RegisterScene(SceneName, () => Build(lines));
    }

    /// <summary>Registers the scene and loads it at once (for booting).</summary>
    public static void Show(EngineRuntime runtime, IReadOnlyList<ContentError> errors)
    {
        Register(runtime, errors);
        runtime.LoadSceneNow(SceneName);
    }

    /// <summary>The texts the screen shows below its title.</summary>
    public static List<string> Lines(IReadOnlyList<ContentError> errors)
    {
        var lines = errors.Take(MaxLines).Select(e => e.ToString()).ToList();
        if (errors.Count > MaxLines)
        {
            lines.Add("... and " + (errors.Count - MaxLines) + " more (see the log)");
        }

        if (lines.Count == 0)
        {
            lines.Add("(no details were given)");
        }

        return lines;
    }

    private static void Build(List<string> lines)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);

        var canvasGo = new GameObject("ContentErrorCanvas", rect: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderCamera = cam;

        AddLabel(canvasGo.Transform, "Title", Title, 60f, new Vector2(0f, -80f), bold: true, Color.FromHex(0xFF6B6B));
        for (var i = 0; i < lines.Count; i++)
        {
            AddLabel(canvasGo.Transform, "Error " + (i + 1), lines[i], 26f, new Vector2(0f, -200f - (i * LineHeight)), bold: false, Color.White);
        }
    }

    private static void AddLabel(Transform parent, string name, string text, float size, Vector2 fromTop, bool bold, Color color)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        var rect = go.RectTransform!;
        rect.Anchor(new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(1020f, LineHeight);
        rect.AnchoredPosition = fromTop;
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = bold ? TextAlign.Center : TextAlign.Left;
    }
}
