using System.Numerics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>A constant spin about the object's own axes, on game time.</summary>
public sealed class Rotate : Component
{
    public float speed;
    public Vector3 eulerAngles;

    protected override void Update()
    {
        if (!Motion.Reduced)
        {
            Transform.LocalRotation *= MathUtil.Euler(eulerAngles * speed * Time.DeltaTime);
        }
    }
}
