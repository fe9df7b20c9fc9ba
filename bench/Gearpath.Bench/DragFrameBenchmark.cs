using System.Numerics;
using Gearpath.Platform.Physics;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of the shipped level 16 while a block of the sliding puzzle is dragged from one stop
/// to the other and back, over and over: the drag frames with their interlock phases, the sound, and the
/// navigation mesh rebuilt each time the block comes to rest. Keeps each frame's allocation, the first drags included.
/// </summary>
public sealed class DragFrameBenchmark : IFigureBenchmark, IDisposable
{
    private const int FramesPerDrag = 300;
    private const int HeldFrames = 240;

    private ShippedGame _game = null!;
    private Collider _block = null!;
    private int _frame;
    private bool _toTheRight = true;

    public string Name => "frame.level16.dragging";

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        _game = new ShippedGame("Puzzle_16");
        _block = _game.Engine.Find("BlockA")?.GetComponent<Collider>() ?? throw new InvalidOperationException("Level 16 has no block 'BlockA'.");
        // Settle the JIT and a few drags before timing.
        for (var i = 0; i < 3000; i++)
        {
            Run();
        }
        if (MathF.Abs(_block.Transform.Position.X) < 1f)
        {
            throw new InvalidOperationException("BlockA does not follow the drags; the benchmark would time a level at rest.");
        }
    }

    public void Dispose() => _game.Dispose();

    public void Run()
    {
        var input = _game.Host.Input;
        switch (_frame % FramesPerDrag)
        {
            case 0:
                input.MoveTo(_game.ScreenPoint(_block.Bounds.Center));
                input.Press();
                break;
            case 1:
                // Far past either stop, so the block ends each drag held against one.
                input.MoveTo(_game.ScreenPoint(_block.Bounds.Center + new Vector3(_toTheRight ? 12f : -12f, 0f, 0f)));
                break;
            case HeldFrames:
                input.Release();
                _toTheRight = !_toTheRight;
                break;
        }
        _frame++;
        _game.RunFrame();
    }

    public void BeginMeasuring()
    {
    }

    public IReadOnlyList<Figure> Figures() => _game.Allocations.Figures();
}
