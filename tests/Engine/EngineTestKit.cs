using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Tests.Engine;

/// <summary>A component that writes its lifecycle calls into a shared log, optionally running extra work in them.</summary>
internal class Recorder : Component
{
    public List<string> Log { get; set; } = new();

    public string Tag { get; set; } = "r";

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public bool RecordFrames { get; set; } = true;

    public void Note(string what) => Log.Add($"{Tag}:{what}");

    protected override void Awake() => Note("awake");

    protected override void OnEnable() => Note("enable");

    protected override void Start()
    {
        Note("start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        if (RecordFrames)
        {
            Note("update");
        }

        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        if (RecordFrames)
        {
            Note("late");
        }
    }

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    public void Tick() => Note("tick");
}

/// <summary>Stands in for a backend: records the input and drawing steps of each frame.</summary>
internal sealed class StepSpy(List<string> log) : IPointerDispatcher, IFrameRenderer
{
    public void Dispatch(EngineRuntime runtime) => log.Add("input");

    public void Render(EngineRuntime runtime) => log.Add("draw");
}

internal static class EngineTestKit
{
    /// <summary>A host with one registered scene, already loaded; the builder runs inside the load.</summary>
    public static HeadlessHost HostWithScene(Action build, string name = "Main")
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene(name, build);
        host.Runtime.LoadSceneNow(name);
        return host;
    }

    public static Recorder AddRecorder(this GameObject go, List<string> log, string tag)
    {
        // Set up before attaching: on a live object the creation calls run inside AddComponent.
        return go.AddComponent(new Recorder { Log = log, Tag = tag });
    }
}
