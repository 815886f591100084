using System.Numerics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Timing;

namespace MatchStack.Presentation;

/// <summary>A one-off pulse: grow to a peak, hold, shrink back to scale 1, then the component removes itself.</summary>
public sealed class ScaleBoopEffect : Component
{
    /// <summary>Pulses over 2 × duration; percentBigger is the peak scale factor (1.2 = 20 % bigger).</summary>
    public void Boop(float duration, float percentBigger) => StartCoroutine(Co_Boop(duration, percentBigger));

    private IEnumerator<Wait> Co_Boop(float duration, float percentBigger)
    {
        // Each phase changes over half the duration and holds for the rest.
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var t = MathUtil.Clamp01(elapsed / (duration * 0.5f));
            Transform.LocalScale = Vector3.One * (1f + ((percentBigger - 1f) * t));
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        elapsed = 0f;
        while (elapsed < duration)
        {
            var t = MathUtil.Clamp01(elapsed / (duration * 0.5f));
            Transform.LocalScale = Vector3.One * (percentBigger + ((1f - percentBigger) * t));
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        Destroy(this);
    }
}
