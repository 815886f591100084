/*
 * Each frame this moves its object to the pointer's world position through a cached camera, and a
 * press plays the click animation.
 */
using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;

namespace MatchStack.Guidance;

/// <summary>A hand that follows the pointer and taps along with every press (for recordings of play).</summary>
public sealed class UIAdHand : Component
{
    private Camera? _camera;
    private Animator? _animator;

    protected override void Awake()
    {
        _camera = MainCamera;
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        // A destroyed camera is looked up again; while there is none, the hand stays put and
        // presses are ignored.
        if (_camera is null || _camera.IsDestroyed)
        {
            _camera = MainCamera;
            if (_camera is null)
            {
                return;
            }
        }

        var pointer = Input.PointerPosition;
        Transform.Position = _camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 10f));
        if (Input.PrimaryDown)
        {
            // Time 0 restarts the clip, so quick presses each show a tap.
            _animator?.Play("Click", 0, 0f);
        }
    }
}
