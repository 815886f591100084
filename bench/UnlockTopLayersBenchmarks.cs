using System.Numerics;
using BenchmarkDotNet.Attributes;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Bench;

/// <summary>
/// The covering pass compares every card with every card above it. Boards are stacks of 5 × 5 formations, each
/// layer shifted half a card so that most cards are covered by the layer above.
/// </summary>
[MemoryDiagnoser]
public class UnlockTopLayersBenchmarks
{
    private HeadlessHost _host = null!;
    private LevelPhase _board = null!;

    [Params(50, 150, 400)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        RectTransform anchor = null!;
        _host.Runtime.RegisterScene("Bench", () =>
        {
            var cameraObject = new GameObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cameraObject.AddComponent<Camera>().OrthographicSize = 1920f / 2f / 108f;
            var canvasObject = new GameObject("GameCanvas", rect: true);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GameCanvas>();
            var anchorObject = new GameObject("PhasePoint", rect: true);
            anchorObject.Transform.SetParent(canvasObject.Transform, false);
            anchor = anchorObject.RectTransform!;
        });
        _host.Runtime.LoadSceneNow("Bench");

        var controller = new AnimatorController("Card").Bool(CardAnimations.IsLocked);
        controller.DefaultState = null;
        var faces = Enumerable.Range(0, 8).Select(i => new CardData($"Face{i}", new Material($"Face{i}", null))).ToList();
        var template = new ObjectTemplate("Board", () => BuildBoard(Cards, controller));
        _board = EngineObject.Instantiate(template, anchor).GetComponent<LevelPhase>()!;
        _board.Initialize(new LevelPhaseInfo { phasePrefab = template, uniqueCardsAmount = 4 }, faces);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UnlockTopLayers() => _board.UnlockTopLayers();

    private static GameObject BuildBoard(int cards, AnimatorController controller)
    {
        var root = new GameObject("Board", rect: true);
        root.AddComponent<LevelPhase>();
        var made = 0;
        for (var layer = 0; made < cards; layer++)
        {
            var formation = new GameObject($"Layer{layer}", rect: true);
            formation.Transform.SetParent(root.Transform, false);
            var shift = layer % 2 == 0 ? 0f : 75f;
            formation.RectTransform!.AnchoredPosition = new Vector2(shift, shift);
            for (var i = 0; i < 25 && made < cards; i++, made++)
            {
                var card = new GameObject("Card", rect: true);
                card.Transform.SetParent(formation.Transform, false);
                card.RectTransform!.SizeDelta = new Vector2(140f, 140f);
                card.RectTransform.AnchoredPosition = new Vector2(((i % 5) - 2) * 150f, ((i / 5) - 2) * 150f);
                var image = card.AddComponent<Image>();
                var animator = card.AddComponent<Animator>();
                animator.Controller = controller;
                var component = card.AddComponent<Card>();
                component.contentImage = image;
                component.animator = animator;
            }
        }

        return root;
    }
}
