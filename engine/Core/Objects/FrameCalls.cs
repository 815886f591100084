namespace MatchStack.Engine.Objects;

/// <summary>
/// Which per-frame calls a component has code for. Most components of a level (images, labels, cards at rest)
/// have none, and calling their empty methods twice a frame was most of the frame loop.
/// </summary>
[Flags]
internal enum FrameCalls : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    EngineTick = 4,
}
