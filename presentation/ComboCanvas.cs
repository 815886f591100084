using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>
/// The combo frame: two halves that fill towards the combo explosion, half full at its threshold and full at
/// twice the threshold.
/// </summary>
public sealed class ComboCanvas : Component
{
    public float lerpSpeed = 5f;
    public Image frameLeft = null!;
    public Image frameRight = null!;

    // A level without a deck never blows up, so a gauge filling towards an explosion would promise what cannot come.
    protected override void Start()
    {
        if (SceneObjects.Live(GameManager.Of(Engine)) is { HasLevel: true } gm && gm.Level.Type == LevelInfo.LevelType.NoDeck)
        {
            // The whole canvas, so that a change of the screen's form does not show one of its forms again.
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (frameLeft is null || frameRight is null || SceneObjects.Live(GameManager.Of(Engine)) is not { } gm)
        {
            return;
        }

        var deck = gm.CardDeck;

        // Between phases there is no deck; the frame then drains as if the combo had ended.
        var multiplier = EngineObject.Exists(deck) ? deck.CurrentComboMultiplier : 0;
        var target = multiplier / (float)gm.Config.MinForComboBomb * 0.5f;
        var f = frameLeft.FillAmount;
        var value = f + ((target - f) * MathUtil.Clamp01(Time.DeltaTime * lerpSpeed));
        frameLeft.FillAmount = value;
        frameRight.FillAmount = value;
    }
}
