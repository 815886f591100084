using MatchStack.Engine;

namespace MatchStack.Automation;

/// <summary>
/// One run of the game: the engine with its store and seed, the content installed and the start-up scene booted.
/// Hosts (the headless loop or the desktop window) call <see cref="BeforeFrame"/>, run the engine frame, then
/// <see cref="AfterFrame"/>, until <see cref="IsFinished"/>.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(SessionOptions options, EngineRuntime runtime)
    {
        Options = options;
        Runtime = runtime;
    }

    public SessionOptions Options { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>True once the session's work is done (autoplay finished, frame limit reached, quit requested).</summary>
    public bool IsFinished { get; private set; }

    public int ExitCode { get; private set; }

    public static GameSession Start(SessionOptions options)
    {
        var saveDir = options.SaveDir ?? FileKeyValueStore.DefaultSaveFolder();
        var store = new FileKeyValueStore(Path.Combine(saveDir, "progress.json"));
        var runtime = new EngineRuntime(store, options.Seed);
        var session = new GameSession(options, runtime);
        session.Boot();
        return session;
    }

    /// <summary>Acts before a frame (the autoplayer decides here).</summary>
    public void BeforeFrame()
    {
    }

    /// <summary>Checks the session's end after a frame.</summary>
    public void AfterFrame()
    {
        if (Options.Frames is { } limit && Runtime.Clock.FrameCount >= limit)
        {
            IsFinished = true;
        }

        if (Runtime.QuitRequested)
        {
            IsFinished = true;
        }
    }

    /// <summary>Runs headless frames at 1/60 s until the session ends.</summary>
    public int RunHeadless()
    {
        while (!IsFinished)
        {
            BeforeFrame();
            Runtime.RunFrame(1.0 / 60.0);
            AfterFrame();
        }

        return ExitCode;
    }

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.Release();
    }

    private void Boot()
    {
        // Until the authored content is installed, a plain placeholder scene stands in.
        Runtime.RegisterScene("Placeholder", () =>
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
        Runtime.LoadSceneNow("Placeholder");
    }
}
