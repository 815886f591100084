using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>The Controls page: every key and pad button the game answers, opened from the settings panel.</summary>
public sealed class ControlsPanel : PausingPanel
{
    /// <summary>What each input does, in the order the page lists them.</summary>
    public static readonly (string Input, string Does)[] Rows =
    [
        ("Left mouse button", "press a hand card, the deck or a button"),
        ("1 … 9", "press the top card of hand slot 1 … 9"),
        ("Space", "press the deck"),
        ("Arrow keys, Tab", "move the focus ring"),
        ("Left, Right on a slider", "turn a volume down or up"),
        ("Enter", "press the ring's target or main button"),
        ("Esc", "close what is on top, settings, home, quit"),
        ("F11", "fullscreen on or off"),
        ("F3", "frame times"),
        ("Pad: d-pad, left stick", "move the ring; on a slider, move it"),
        ("Pad: A", "press what the ring is on"),
        ("Pad: B, Start", "as Esc"),
    ];

}
