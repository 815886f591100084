using MatchStack.Board;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>The level's progress bar, easing towards the fraction of cards collected.</summary>
public sealed class UI_ProgressBar : Component
{
    private Slider? _slider;
    private float _desiredSliderValue;
    private GameManager? _gm;

    protected override void Awake() => _slider = GetComponent<Slider>();

    protected override void Start() => _gm = SceneObjects.Live(GameManager.Of(Engine));

    protected override void Update()
    {
        if (_slider is null || _gm is not { HasLevel: true })
        {
            return;
        }

        _desiredSliderValue = LevelProgress.Of(_gm.Level, _gm.CurrentPhase);

        // A level without cards has no fraction; the bar stays where it is rather than turning invalid.
        if (float.IsNaN(_desiredSliderValue))
        {
            return;
        }

        var v = _slider.Value;
        _slider.Value = v + ((_desiredSliderValue - v) * MathUtil.Clamp01(Time.DeltaTime * 10f));
    }
}
