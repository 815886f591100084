using System.Globalization;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>The coin balance. Polled ten times a second; the label and the pulse are touched only on a change.</summary>
public sealed class UI_MoneyDisplayer : Component
{
    public TextLabel textMesh = null!;
    public Animator animator = null!;

    // The smallest value never matches a real balance, so the first poll always writes.
    private int _lastKnownCurrencyAmount = int.MinValue;

    public void UpdateCurrency()
    {
        var balance = GameData.Of(Engine).TotalPlayerCurrency;
        if (balance == _lastKnownCurrencyAmount)
        {
            return;
        }

        if (textMesh is not null)
        {
            textMesh.Text = balance.ToString(CultureInfo.InvariantCulture);
        }

        animator?.Play("Boop", 0, 0f);
        _lastKnownCurrencyAmount = balance;
    }

    protected override void Awake() => animator ??= GetComponent<Animator>()!;

    protected override void Start() => InvokeRepeating(UpdateCurrency, 0f, 0.1f);
}
