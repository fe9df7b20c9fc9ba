using System.Numerics;
using Gearpath.Platform.Input;

namespace Gearpath.Desktop;

/// <summary>What a poll during a hold saw.</summary>
internal enum HoldProgress
{
    Waiting,
    Pressed,
    Released,

    /// <summary>An input hold saw the pointer move or the primary button change.</summary>
    Changed,
}

/// <summary>
/// Stops the game after chosen frames until the window is clicked, so that a click lands in a known frame however
/// long it takes to arrive. While held no game frame runs, but the window's input is still read; once the primary
/// button has gone down and up again, the game goes on and sees the press in its next frame and the release in the
/// one after, both at the point pressed. An input hold instead goes on at the first change of the pointer or the
/// primary button from what the game last saw, and the game sees that input in its next frame: a press, each move
/// and the release of a drag can each land in a known frame. Between holds the window's input passes through unchanged.
/// </summary>
internal sealed class ClickHolds(IInputSource window, IReadOnlyList<int> frames, IReadOnlyList<int>? inputFrames = null) : IInputSource
{
    private readonly HashSet<int> _frames = [.. frames];
    private readonly HashSet<int> _inputFrames = [.. inputFrames ?? []];
    private readonly InputSample _polled = new();
    private Phase _phase;
    private bool _sawButtonUp;
    private (Vector2 Pointer, bool Down) _gameSaw;

    private enum Phase
    {
        Running,
        AwaitingPress,
        AwaitingRelease,
        PressDue,
        ReleaseDue,
        AwaitingInput,
        InputDue,
    }

    public bool IsHolding => _phase is Phase.AwaitingPress or Phase.AwaitingRelease or Phase.AwaitingInput;

    /// <summary>Whether the current hold is an input hold rather than a click hold.</summary>
    public bool AwaitsInput => _phase == Phase.AwaitingInput;

    /// <summary>Where the hold's click was pressed, or where the pointer was at an input hold's change (pointer coordinates, from the bottom-left).</summary>
    public Vector2 ClickPoint { get; private set; }

    /// <summary>Whether the primary button was down at an input hold's change.</summary>
    public bool ButtonDown { get; private set; }

    /// <summary>Called once a frame has run; starts a hold when it is one of the hold frames.</summary>
    public bool HoldAfter(int frame)
    {
        if (_inputFrames.Contains(frame))
        {
            _phase = Phase.AwaitingInput;
            return true;
        }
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
        if (_phase == Phase.AwaitingInput)
        {
            if ((_polled.PointerPosition, down) == _gameSaw)
            {
                return HoldProgress.Waiting;
            }
            (ClickPoint, ButtonDown) = (_polled.PointerPosition, down);
            _phase = Phase.InputDue;
            return HoldProgress.Changed;
        }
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
            case Phase.InputDue:
                sample.PointerPosition = ClickPoint;
                sample.ButtonsHeld[0] = ButtonDown;
                _phase = Phase.Running;
                break;
            case Phase.Running:
                break;
            default:
                throw new InvalidOperationException("No game frame runs while the game is held.");
        }
        _gameSaw = (sample.PointerPosition, sample.ButtonsHeld[0]);
    }
}
