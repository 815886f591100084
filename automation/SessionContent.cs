using MatchStack.Engine;

namespace MatchStack.Automation;

/// <summary>Installs the authored content into an engine and boots the first scene; returns the content's problems.</summary>
public static class SessionContent
{
    public static IReadOnlyList<string> Install(EngineRuntime runtime)
    {
        // Until the authored content lands, a plain placeholder scene stands in.
        runtime.RegisterScene("Placeholder", () =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
            var canvasGo = new GameObject("Canvas", rect: true);
            canvasGo.AddComponent<Canvas>();
            var label = new GameObject("Title", rect: true);
            label.Transform.SetParent(canvasGo.Transform, false);
            label.RectTransform!.SizeDelta = new System.Numerics.Vector2(900f, 200f);
            var text = label.AddComponent<TextLabel>();
            text.Text = "MatchStack";
            text.FontSize = 120f;
        });
        runtime.LoadSceneNow("Placeholder");
        return Array.Empty<string>();
    }
}
