using System.Numerics;
using Gearpath.Platform.Input;

namespace Gearpath.Desktop;

/// <summary>What a poll during a hold saw.</summary>
internal enum HoldProgress
{
    Waiting,
    Pressed,
    Released,
}

/// <summary>
/// Stops the game after chosen frames until the window is clicked, so that a click lands in a known frame however
/// long it takes to arrive. While held no game frame runs, but the window's input is still read; once the primary
/// button has gone down and up again, the game goes on and sees the press in its next frame and the release in the
/// one after, both at the point pressed. Between holds the window's input passes through unchanged.
/// </summary>
internal sealed class ClickHolds(IInputSource window, IReadOnlyList<int> frames) : IInputSource
{
    private readonly HashSet<int> _frames = [.. frames];
    private readonly InputSample _polled = new();
    private Phase _phase;
    private bool _sawButtonUp;

    private enum Phase
    {
        Running,
        AwaitingPress,
        AwaitingRelease,
        PressDue,
        ReleaseDue,
    }

    public bool IsHolding => _phase is Phase.AwaitingPress or Phase.AwaitingRelease;

    /// <summary>Where the hold's click was pressed (pointer coordinates, from the bottom-left).</summary>
    public Vector2 ClickPoint { get; private set; }

    /// <summary>Called once a frame has run; starts a hold when it is one of the hold frames.</summary>
    public bool HoldAfter(int frame)
    {
        if (!_frames.Contains(frame))
        {
            return false;
        }
        _phase = Phase.AwaitingPress;
        _sawButtonUp = false;
        return true;
    }

    /// <summary>Reads the window's input once while held. A button already down when the hold began must be let go first.</summary>
    public HoldProgress Poll()
    {
        if (!IsHolding)
        {
            throw new InvalidOperationException("The game is not held.");
        }
        window.Sample(_polled);
        var down = _polled.ButtonsHeld[0];
        if (_phase == Phase.AwaitingPress)
        {
            _sawButtonUp |= !down;
            if (!down || !_sawButtonUp)
            {
                return HoldProgress.Waiting;
            }
            ClickPoint = _polled.PointerPosition;
            _phase = Phase.AwaitingRelease;
            return HoldProgress.Pressed;
        }
        if (down)
        {
            return HoldProgress.Waiting;
        }
        _phase = Phase.PressDue;
        return HoldProgress.Released;
    }

    public void Sample(InputSample sample)
    {
        window.Sample(sample);
        switch (_phase)
        {
            case Phase.PressDue:
                sample.PointerPosition = ClickPoint;
                sample.ButtonsHeld[0] = true;
                _phase = Phase.ReleaseDue;
                break;
            case Phase.ReleaseDue:
                sample.PointerPosition = ClickPoint;
                sample.ButtonsHeld[0] = false;
                _phase = Phase.Running;
                break;
            case Phase.Running:
                break;
            default:
                throw new InvalidOperationException("No game frame runs while the game is held.");
        }
    }
}
