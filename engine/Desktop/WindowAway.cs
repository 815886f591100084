namespace MatchStack.Desktop;

/// <summary>
/// Whether the window is away: minimised, or it lost the focus it had. A window that never had focus (a bare X
/// server gives none) is never away for want of it.
/// </summary>
public sealed class WindowAway
{
    private bool _hadFocus;

    /// <summary>The state at the last <see cref="Update"/>.</summary>
    public bool Away { get; private set; }

    /// <summary>Called once per frame with the window's state; returns whether it is away now.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused)
        {
            _hadFocus = true;
        }

        Away = minimised || (_hadFocus && !focused);
        return Away;
    }
}
