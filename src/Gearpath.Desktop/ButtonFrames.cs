namespace Gearpath.Desktop;

/// <summary>
/// One mouse button as the game sees it, frame by frame: every press and every release the window reports
/// gets a frame of its own, so a click that went down and up between two frames is held for one frame and
/// released in the next, and a quick release and press again are not merged into one long hold.
/// Transitions come from the ordered button events when there are any; raylib's end-of-frame state fills
/// in for input the events do not carry.
/// </summary>
public sealed class ButtonFrames
{
    // A burst of clicks beyond this is dropped rather than replayed for seconds.
    private const int MostPending = 8;

    private readonly Queue<bool> _pending = new();
    private bool _held;
    // The state once every pending transition has had its frame.
    private bool _latest;
    private bool _windowDown;
    private bool _hadEvents;

    /// <summary>A press or release of this button, in the order they came.</summary>
    public void Add(bool pressed)
    {
        _hadEvents = true;
        Enqueue(pressed);
    }

    /// <summary>The state for this frame, given the window's own state of the button at its last event poll.</summary>
    public bool Next(bool windowDown)
    {
        // The window's state only speaks for itself in a frame without events; with events it lags or
        // agrees with them, and a change it shows later is already counted.
        if (!_hadEvents && windowDown != _windowDown)
        {
            Enqueue(windowDown);
        }
        _windowDown = windowDown;
        _hadEvents = false;
        if (_pending.TryDequeue(out var next))
        {
            _held = next;
        }
        return _held;
    }

    private void Enqueue(bool down)
    {
        if (down != _latest && _pending.Count < MostPending)
        {
            _pending.Enqueue(down);
            _latest = down;
        }
    }
}
