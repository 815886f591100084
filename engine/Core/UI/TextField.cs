using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;

namespace MatchStack.Engine.UI;

/// <summary>
/// A one-line text box typed with the keyboard. While focused it takes the frame's typed characters (those
/// <see cref="Accepts"/> lets in, up to <see cref="MaxLength"/>), Backspace removes the last one and Enter ends the
/// typing. It shows its text (with a blinking caret while focused) in <see cref="Label"/>, or the placeholder
/// object while it is empty and not focused.
/// </summary>
public sealed class TextField : Component
{
    private const float BlinkSeconds = 0.53f;

    private string _text = string.Empty;
    private float _focusedAt;

    /// <summary>Where the text is shown.</summary>
    public TextLabel? Label { get; set; }

    /// <summary>Shown instead of the text while the field is empty and not focused.</summary>
    public GameObject? Placeholder { get; set; }

    /// <summary>The longest text the field takes, in characters.</summary>
    public int MaxLength { get; set; } = 32;

    /// <summary>Which typed characters the field takes; all of them when unset.</summary>
    public Func<string, bool>? Accepts { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Raised when the text changes by typing.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised when typing ends: Enter, or the focus moving elsewhere.</summary>
    public event Action<string>? Submitted;

    public string Text
    {
        get => _text;
        set
        {
            _text = Clip(value ?? string.Empty);
            Show();
        }
    }

    /// <summary>True when some text field of the running engine is taking the keyboard (keys then type, not play).</summary>
    public static bool AnyFocused(EngineRuntime runtime) => runtime.Input.TextFocus is TextField { IsFocused: true, IsDestroyed: false };

    /// <summary>Gives the field the keyboard; a field that had it lets go first.</summary>
    public void Focus()
    {
        var input = Engine.Input;
        if (input.TextFocus is TextField other && !ReferenceEquals(other, this))
        {
            other.Blur();
        }

        input.TextFocus = this;

        IsFocused = true;
        _focusedAt = Time.UnscaledTime;
        Show();
    }

    /// <summary>Ends typing in this field.</summary>
    public void Blur()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        if (EngineOrNone is { } engine && ReferenceEquals(engine.Input.TextFocus, this))
        {
            engine.Input.TextFocus = null;
        }

        Show();
        Submitted?.Invoke(_text);
    }

    protected override void Awake() => Show();

    protected override void OnDisable() => Blur();

    protected override void OnDestroy() => Blur();

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        var before = _text;
        if (Input.WasKeyPressed(Key.Backspace) && _text.Length > 0)
        {
            // A letter outside the basic plane is two chars; it goes whole.
            var cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
            _text = _text[..^cut];
        }

        foreach (var element in EnumerateElements(Input.TypedText))
        {
            if (_text.Length + element.Length <= MaxLength && (Accepts?.Invoke(element) ?? true))
            {
                _text += element;
            }
        }

        if (!ReferenceEquals(before, _text))
        {
            Changed?.Invoke(_text);
        }

        if (Input.WasKeyPressed(Key.Enter))
        {
            Blur();
            return;
        }

        Show();
    }

    private string Clip(string value) => value.Length <= MaxLength ? value : value[..MaxLength];

    private static IEnumerable<string> EnumerateElements(string typed)
    {
        for (var i = 0; i < typed.Length; i++)
        {
            if (char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                yield return typed.Substring(i++, 2);
            }
            else
            {
                yield return typed[i].ToString();
            }
        }
    }

    private void Show()
    {
        var empty = _text.Length == 0;
        Placeholder?.SetActive(empty && !IsFocused);
        if (Label is not { } label)
        {
            return;
        }

        var caretOn = IsFocused && ((int)((Time.UnscaledTime - _focusedAt) / BlinkSeconds) % 2 == 0);
        label.Text = IsFocused ? _text + (caretOn ? "|" : " ") : _text;
    }
}
