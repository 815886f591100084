using MatchStack.Engine.Animation;

namespace MatchStack.Deck;

/// <summary>
/// The names a card's (and the chest's) animator answers to: its triggers, states and lock flag. The templates
/// build controllers under these names and the game fires them, so both read them from here.
/// </summary>
public static class CardAnimations
{
    public const string Wrong = "Wrong";
    public const string Collect = "Collect";
    public const string Shake = "Shake";
    public const string Explode = "Explode";
    public const string FlyEffect = "FlyEffect";
    public const string IsLocked = "isLocked";

    /// <summary>
    /// A card's state machine over the given clips: spawn, then idle; each trigger leads to its clip from any
    /// state and a shake returns to idle; the flight's pose is scrubbed, never triggered; the lock flag drives a binding.
    /// </summary>
    public static AnimatorController Controller(
        string name, AnimationClip spawn, AnimationClip wrong, AnimationClip collect, AnimationClip shake, AnimationClip explode, AnimationClip fly, BoolBinding locked) =>
        new AnimatorController(name)
            .State("Idle", null)
            .State("Spawn", spawn, next: "Idle")
            .State(Wrong, wrong)
            .State(Collect, collect)
            .State(Shake, shake, next: "Idle")
            .State(Explode, explode)
            .State(FlyEffect, fly)
            .Trigger(Wrong, Wrong)
            .Trigger(Collect, Collect)
            .Trigger(Shake, Shake)
            .Trigger(Explode, Explode)
            .Bind(locked);
}
