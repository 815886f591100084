using MatchStack.Deck;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Content.Templates;

/// <summary>
/// Fades the card trail out and stops its sparks once it no longer rides on a card: the collection sequence leaves the trail behind
/// for a second so its sparks can settle, and a glow frozen in mid-air would look broken.
/// </summary>
public sealed class TrailFade : Component, IPoolable
{
    public float fadeSeconds = 0.25f;

    private CanvasGroup? _group;
    private bool _left;
    private readonly List<ParticleEmitter> _emitters = new();

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    // A trail taken again from the pool shows at full strength and sheds sparks on its new card until it is left
    // behind once more; the sparks of its last life went as its emitters were disabled.
    public void ResetForReuse()
    {
        _left = false;
        if (_group is not null)
        {
            _group.Alpha = 1f;
        }
    }

    protected override void Update()
    {
        if (_group is null || Transform.Parent?.GetComponent<Card>() is not null)
        {
            return;
        }

        if (!_left)
        {
            // Sparks already in the air settle; no new ones are shed from the empty spot.
            _left = true;
            GameObject.GetComponentsInChildren(_emitters);
            foreach (var emitter in _emitters)
            {
                emitter.Stop();
            }

            _emitters.Clear();
        }

        _group.Alpha = Math.Max(0f, _group.Alpha - (Time.UnscaledDeltaTime / fadeSeconds));
    }
}
