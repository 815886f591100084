using System.Numerics;
using BenchmarkDotNet.Attributes;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Bench;

/// <summary>
/// The engine's own cost of one frame: walking the tree for the per-frame and late calls, the routine and timer
/// steps, and the draw list a backend would build. The game's components are left out on purpose. The effect
/// rows make and remove one short-lived effect per frame, built afresh or taken from the pool.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private TestLevel? _level;
    private readonly List<DrawItem> _items = new();
    private ObjectTemplate _effect = null!;
    private Transform _effectParent = null!;
    private GameObject? _lastEffect;

    /// <summary>Opts the effect into the pool; all it changes is its animator's, which the engine puts back.</summary>
    public sealed class PoolableEffect : Component, IPoolable
    {
        public void ResetForReuse()
        {
        }
    }

    /// <summary>A component with a little per-frame work, like a spin or a counter label.</summary>
    public sealed class Spinner : Component
    {
        public float Angle { get; private set; }

        protected override void Update() => Angle += Time.DeltaTime * 90f;
    }

    [GlobalSetup(Targets = [nameof(FrameWith500UpdatingObjects)])]
    public void SetupObjects()
    {
        _host = new HeadlessHost();
        _host.Runtime.RegisterScene("Bench", () =>
        {
            // 50 groups of 10: a realistic shallow tree rather than 500 roots.
            for (var g = 0; g < 50; g++)
            {
                var group = new GameObject("group" + g);
                for (var i = 0; i < 9; i++)
                {
                    var child = new GameObject("item" + i);
                    child.Transform.SetParent(group.Transform, false);
                    child.AddComponent<Spinner>();
                }

                group.AddComponent<Spinner>();
            }
        });
        _host.Runtime.LoadSceneNow("Bench");
        _host.Step(3);
    }

    [GlobalSetup(Targets = [nameof(FrameWithCanvasOf150Images), nameof(RenderQueueOf150Images)])]
    public void SetupCanvas()
    {
        // The stage alone: the camera fitted to the reference canvas and the game canvas, with no level controller.
        _level = TestLevel.Load(new TestLevelOptions { Controller = false });
        _host = _level.Host;
        for (var i = 0; i < 150; i++)
        {
            var card = new GameObject("card" + i, rect: true);
            card.Transform.SetParent(_level.Canvas, false);
            card.RectTransform!.SizeDelta = new Vector2(140f, 170f);
            card.RectTransform.AnchoredPosition = new Vector2((i % 10 * 90f) - 400f, (i / 10 * 100f) - 700f);
            card.AddComponent<Image>();
        }

        _host.Step(3);
    }

    [GlobalSetup(Targets = [nameof(FrameWithAnEffectBuiltFresh), nameof(FrameWithAnEffectFromThePool)])]
    public void SetupEffects()
    {
        // Like a collected card's sparkles: a dozen pictures that one clip throws out and fades.
        var clip = new AnimationClip("Burst", 0.5f);
        for (var i = 0; i < 12; i++)
        {
            clip.Track("p" + i, AnimatedProperty.OffsetX, new Keyframe(0f, 0f), new Keyframe(0.5f, 40f * i));
            clip.Track("p" + i, AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.5f, 0f));
        }

        var controller = new AnimatorController("Burst").State("Burst", clip);
        controller.DefaultState = "Burst";
        _effect = new ObjectTemplate("Burst", () =>
        {
            var root = new GameObject("Burst", rect: true);
            for (var i = 0; i < 12; i++)
            {
                var p = new GameObject("p" + i, rect: true);
                p.Transform.SetParent(root.Transform, false);
                p.AddComponent<Image>();
            }

            root.AddComponent<Animator>().Controller = controller;
            root.AddComponent<PoolableEffect>();
            return root;
        });
        _host = new HeadlessHost();
        _host.Runtime.RegisterScene("Bench", () =>
        {
            // A canvas without a camera looks for one every frame; the game always has one.
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>().OrthographicSize = 1920f / 2f / 108f;
            var canvas = new GameObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>();
        });
        _host.Runtime.LoadSceneNow("Bench");
        _effectParent = _host.Runtime.ActiveScene.RootObjects.Single(g => g.Name == "Canvas").Transform;
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The stage owns its host.
        if (_level is not null)
        {
            _level.Dispose();
        }
        else
        {
            _host.Dispose();
        }
    }

    /// <summary>Each frame one effect is made and the one made a frame earlier, started and played once, goes.</summary>
    [Benchmark]
    public void FrameWithAnEffectBuiltFresh()
    {
        EngineObject.Destroy(_lastEffect);
        _lastEffect = EngineObject.Instantiate(_effect, _effectParent);
        _host.Step();
    }

    /// <summary>The same, with the effect taken from the engine's pool and given back to it.</summary>
    [Benchmark]
    public void FrameWithAnEffectFromThePool()
    {
        EngineObject.Destroy(_lastEffect);
        _lastEffect = EngineObject.InstantiatePooled(_effect, _effectParent);
        _host.Step();
    }

    [Benchmark]
    public void FrameWith500UpdatingObjects() => _host.Step();

    [Benchmark]
    public void FrameWithCanvasOf150Images() => _host.Step();

    [Benchmark]
    public int RenderQueueOf150Images()
    {
        RenderQueue.Build(_host.Runtime, _items);
        return _items.Count;
    }
}
