namespace MatchStack.Engine.InputDevices;

/// <summary>The game pad's controls the game uses: the four directions (d-pad or left stick), A, B and Start.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
}
