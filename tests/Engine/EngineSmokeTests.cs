/*
 * Boots a scene on a headless host and checks the order in which a component's lifecycle methods
 * and its coroutine run, using a Probe that logs each step.
 */
using MatchStack.Engine;

namespace MatchStack.Tests.Engine;

public sealed class EngineSmokeTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();

        protected override void Awake() => Calls.Add("awake");

        protected override void Start()
        {
            Calls.Add("start");
            StartCoroutine(Run());
        }

        protected override void Update() => Calls.Add("update");

        private IEnumerator<Wait> Run()
        {
            Calls.Add("routine-begin");
            yield return Wait.ForSeconds(0.5f);
            Calls.Add("routine-after-wait");
        }
    }

    [Fact]
    public void A_scene_boots_runs_lifecycle_and_routines()
    {
        using var host = new HeadlessHost();
        Probe? probe = null;
        host.Runtime.RegisterScene("S", () => probe = new GameObject("p").AddComponent<Probe>());
        host.Runtime.LoadSceneNow("S");
        // Awake has already run inside the load, while Start waits for the first frame.
        Assert.Equal(new[] { "awake" }, probe!.Calls);
        host.Step();
        // The routine runs up to its first yield within StartCoroutine, so its first entry comes
        // before update.
        Assert.Equal(new[] { "awake", "start", "routine-begin", "update" }, probe.Calls);
        // 0.6 s takes the routine past its wait of 0.5 s.
        host.Advance(0.6);
        Assert.Contains("routine-after-wait", probe.Calls);
    }
}
