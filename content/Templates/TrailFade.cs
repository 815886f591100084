using MatchStack.Deck;
using MatchStack.Engine;

namespace MatchStack.Content.Templates;

/// <summary>
/// Fades the card trail out once it no longer rides on a card: the collection sequence leaves the trail behind
/// for a second so its sparks can settle, and a glow frozen in mid-air would look broken.
/// </summary>
public sealed class TrailFade : Component
{
    public float fadeSeconds = 0.25f;

    private CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        if (_group is null || Transform.Parent?.GetComponent<Card>() is not null)
        {
            return;
        }

        _group.Alpha = Math.Max(0f, _group.Alpha - (Time.UnscaledDeltaTime / fadeSeconds));
    }
}
