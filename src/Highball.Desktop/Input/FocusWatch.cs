namespace Highball.Desktop.Input;

/// <summary>
/// Tells when the window lost the keyboard focus it had. A window that never had the focus (on a virtual screen
/// without a window manager, say) never reports a loss, so runs there play on.
/// </summary>
public sealed class FocusWatch
{
    private bool _focused;

    /// <summary>Takes this frame's focus; true once, in the frame the focus went away.</summary>
    public bool Lost(bool focused)
    {
        bool lost = _focused && !focused;
        _focused = focused;
        return lost;
    }
}
