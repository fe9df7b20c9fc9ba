using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of the shipped level 6 while its first crank is circled, eight turns one way and eight
/// back, over and over: the crank's turn and direction lines, its click, and the lift it raises and lowers.
/// Keeps each frame's allocation, the first grab included.
/// </summary>
public sealed class CrankFrameBenchmark : IFigureBenchmark, IDisposable
{
    private const int FramesPerTurn = 60;
    private const int TurnsPerGrab = 8;
    private const int FramesPerGrab = (FramesPerTurn * TurnsPerGrab) + 2;
    private const float Radius = 90f;

    private ShippedGame _game = null!;
    private Transform _crank = null!;
    private Transform _lift = null!;
    private int _frame;

    public string Name => "frame.level6.cranking";

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        _game = new ShippedGame("Puzzle_6");
        // As if the character had taken the crank's pickup: the lift moves.
        LevelManager.insta!.isRotable = true;
        _crank = _game.Engine.Find("CrankA")?.Transform ?? throw new InvalidOperationException("Level 6 has no crank 'CrankA'.");
        _lift = _game.Engine.Find("W_LA")?.Transform ?? throw new InvalidOperationException("Level 6 has no lift 'W_LA'.");
        for (var i = 0; i < FramesPerGrab; i++)
        {
            Run();
        }
        if (_lift.LocalPosition.Y < 1f)
        {
            throw new InvalidOperationException("The crank does not lift W_LA; the benchmark would time a level at rest.");
        }
    }

    public void Dispose() => _game.Dispose();

    public void Run()
    {
        var input = _game.Host.Input;
        var inGrab = _frame % FramesPerGrab;
        var centre = _game.ScreenPoint(_crank.Position);
        if (inGrab == 0)
        {
            input.MoveTo(centre);
            input.Press();
        }
        else if (inGrab == FramesPerGrab - 1)
        {
            input.Release();
        }
        else
        {
            // Clockwise raises, so every other grab turns the crank back down.
            var sign = (_frame / FramesPerGrab) % 2 == 0 ? -1f : 1f;
            var angle = sign * 2f * MathF.PI * (inGrab - 1) / FramesPerTurn;
            input.MoveTo(centre + (Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
        _frame++;
        _game.RunFrame();
    }

    public void BeginMeasuring()
    {
    }

    public IReadOnlyList<Figure> Figures() => _game.Allocations.Figures();
}
