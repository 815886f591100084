namespace MatchStack.Automation;

/// <summary>
/// One page of the screen gallery: the progress counters and coins it needs, the scene it loads, and what it does
/// once that scene has run for <see cref="ShowAfter"/> seconds. <see cref="Show"/> is null for a screen this build
/// does not have yet; the gallery skips it.
/// </summary>
public sealed record GalleryScreen(
    string Name,
    string Scene,
    Action<ScreenGallery>? Show,
    int LevelsFinished = 2,
    int Coins = 1234,
    double ShowAfter = 1.4,
    double Settle = 2.5);
