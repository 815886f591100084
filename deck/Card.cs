using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Deck;

/// <summary>
/// The component on every board card and hand card: its face, one enabled flag (board: uncovered; hand:
/// pressable), the press hook the deck installs, and the entry points of its animations.
/// </summary>
public sealed class Card : Component, IPoolable
{
    public Image contentImage = null!;
    public Animator animator = null!;

    /// <summary>The bright overlay the pop and the fuse animate (optional).</summary>
    public GameObject? flash;

    /// <summary>The animator's id of "isLocked", shared by every card.</summary>
    public static readonly int s_IsLocked = Animator.StringToHash(CardAnimations.IsLocked);

    private Action<Card>? _pressEntryHook;
    private PointerTriggerEntry? _pressEntry;

    public bool IsEnabled { get; private set; }

    /// <summary>The face. Faces are compared by identity, never by content.</summary>
    public CardData? Data { get; private set; }

    protected override void Start() => StartEffects();

    // The next life starts as a new card: blank, disabled, with no press hook of the deck it was last dealt by.
    // What a life added to the card (its press trigger, the flight's sorting) goes with the pool's strip, and the
    // animator's reset puts the visual back.
    public void ResetForReuse()
    {
        Initialize(null);
        _pressEntryHook = null;
    }

    /// <summary>
    /// Shows the face (none: blank, as a new card) and leaves the card disabled, whatever it was before.
    /// </summary>
    public void Initialize(CardData? data)
    {
        Data = data;

        // The pop and the fuse flash it; with motion reduced it stays dark.
        flash?.SetActive(!Motion.Reduced);
        if (contentImage is not null)
        {
            contentImage.Material = data?.Material;
        }

        SetEnabled(false);
    }

    public void SetEnabled(bool value)
    {
        IsEnabled = value;
        animator?.SetBool(s_IsLocked, !value);
    }

    /// <summary>
    /// Installs the press hook (taken on pointer-down), or removes it with none. A removed trigger stays attached
    /// until the end of the frame, so a hook installed later in the same frame fills it and goes with it; the
    /// collection sequence relies on that to keep the hand unpressable while it runs.
    /// </summary>
    public void SetClickable(Action<Card>? onCardPressed)
    {
        SetEnabled(onCardPressed is not null);
        var trigger = GetComponent<PointerTrigger>() ?? GameObject.AddComponent<PointerTrigger>();
        if (onCardPressed is null)
        {
            Destroy(trigger);
            return;
        }

        trigger.Triggers.Clear();
        trigger.Triggers.Add(PressEntryFor(onCardPressed));
    }

    // The deck installs its hook again after every lock and press, and every deck the card is dealt by has its own:
    // the card's one entry, made once for all its lives, calls whichever hook was installed last. Only the card's own
    // trigger ever holds it.
    private PointerTriggerEntry PressEntryFor(Action<Card> onCardPressed)
    {
        _pressEntryHook = onCardPressed;
        return _pressEntry ??= new PointerTriggerEntry(PointerEventType.PointerDown, Pressed);
    }

    private void Pressed() => _pressEntryHook?.Invoke(this);

    public void StartEffects() => animator?.Play("Spawn");

    public void WrongCard() => animator?.SetTrigger(CardAnimations.Wrong);

    /// <summary>
    /// Takes the card off its board or hand (by moving it under the game canvas), credits the coins and plays the
    /// collect animation at the given speed. The face and the enabled flag stay as they are.
    /// </summary>
    public void Collect(int currencyAmount, float animationSpeed)
    {
        // Without a game canvas the scene root still takes the card out of its board.
        Transform.SetParent(GameCanvas.Of(Engine)?.Transform, true);
        GameData.AddCurrency(currencyAmount);
        if (animator is not null)
        {
            animator.SetTrigger(CardAnimations.Collect);
            animator.Speed = animationSpeed;
        }

        Haptics.Play(HapticPreset.LightImpact);
    }

    /// <summary>The target of the clip events that remove a card once its animation has finished.</summary>
    public void DestroySelf() => Destroy(GameObject);

    /// <summary>Changes the face only; the picture keeps showing the old one (board cards turned into jokers).</summary>
    public void ForceChangeData(CardData toData) => Data = toData;
}
