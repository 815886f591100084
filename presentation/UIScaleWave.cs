using System.Numerics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>A gentle breathing scale around 1, on real time so it keeps going while the game is paused.</summary>
public sealed class UIScaleWave : Component
{
    private float _speed = 5f;
    private float _amount = 0.05f;
    private Vector3 _initialScale;

    protected override void Awake() => _initialScale = Transform.LocalScale;

    // With motion reduced the button stands still at its own size.
    protected override void Update() =>
        Transform.LocalScale = Motion.Reduced ? _initialScale : Vector3.One * (1f + (_amount * MathF.Sin(Time.UnscaledTime * _speed)));

    protected override void OnDisable() => Transform.LocalScale = _initialScale;
}
