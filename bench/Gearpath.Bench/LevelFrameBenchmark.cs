using System.Globalization;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;

namespace Gearpath.Bench;

/// <summary>
/// One simulated frame of a shipped scene, headless: in a level, the character walks back and forth between
/// two walk targets it can reach from the start after the tap to play (every callback, physics step,
/// navigation, tween and animation the frame runs); in the menu, the idle main screen. Besides the time it
/// keeps each frame's managed allocation over steady play: every frame from 1.1 s after the tap to play (or
/// the menu's load), the first walk included.
/// </summary>
public sealed class LevelFrameBenchmark(string scene) : IFigureBenchmark, IDisposable
{
    private const int SettleFrames = 3000;

    /// <summary>Metres from a goal within which a stand point counts as the goal's own pad.</summary>
    private const float GoalReach = 1.5f;

    private readonly List<(string Name, Vector3 Point)> _ends = [];
    private ShippedGame _game = null!;
    private NavMeshAgent? _agent;
    private int _next;

    public string Name => "frame." + ShortName(scene) + (scene == SceneNames.Main ? ".idle" : ".walking");

    public string Target => "≤ 0.5 ms mean";

    public double? TargetMicroseconds => 500;

    public void Setup()
    {
        _game = new ShippedGame(scene);
        if (scene != SceneNames.Main)
        {
            _agent = _game.Engine.FindObjectOfType<NavMeshAgent>() ?? throw new InvalidOperationException($"{scene} has no character.");
            ChooseWalkEnds(_agent);
        }
        // Settle the mesh, the JIT and the first walks before timing; their frames already count as steady play.
        for (var i = 0; i < SettleFrames; i++)
        {
            Run();
        }
        if (_agent is not null && !_game.InPlay)
        {
            throw new InvalidOperationException($"{scene} ended while the character walked between {_ends[0].Name} and {_ends[1].Name}.");
        }
    }

    public void Run()
    {
        if (_agent is not null && _agent.IsActiveAndEnabled && (!_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f))
        {
            _agent.SetDestination(_ends[_next].Point);
            _next = (_next + 1) % 2;
        }
        _game.RunFrame();
    }

    public void BeginMeasuring()
    {
    }

    public IReadOnlyList<Figure> Figures() =>
        _agent is null ? _game.Allocations.Figures() : [new("walks between", $"{_ends[0].Name}, {_ends[1].Name}"), .. _game.Allocations.Figures()];

    public void Dispose() => _game.Dispose();

    /// <summary>"tutorial" for the tutorial, "level7" for "Puzzle_7", "menu" for the menu, else the scene's name.</summary>
    private static string ShortName(string scene) => scene switch
    {
        SceneNames.Demo => "tutorial",
        SceneNames.Main => "menu",
        _ when scene.StartsWith("Puzzle_", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(7), CultureInfo.InvariantCulture, out var number) => "level" + number.ToString(CultureInfo.InvariantCulture),
        _ => scene.ToLowerInvariant(),
    };

    /// <summary>
    /// The first two walk targets (a "Box" object with its stand point first) that the character reaches from
    /// where it starts without moving a piece, goals left out: a target that is or holds the goal, or one in reach
    /// whose stand point lies by a goal (a pad under the flag), would win the level. Where only one is in reach,
    /// its start point is the other end; where none is, the walk goes from the start to the point nearest the
    /// first target that it reaches.
    /// </summary>
    private void ChooseWalkEnds(NavMeshAgent agent)
    {
        var boxLayer = _game.Engine.Scenes.List.Layers.NameToLayer("Box");
        var path = new NavPath();
        var start = agent.Transform.Position;
        (string Name, Vector3 Point)? nearest = null;
        var goals = _game.Engine.SceneRoots.SelectMany(Goals).Select(goal => new Vector2(goal.Position.X, goal.Position.Z)).ToList();
        foreach (var root in _game.Engine.SceneRoots)
        {
            foreach (var target in WalkTargets(root, boxLayer))
            {
                var point = target.GetChild(0).Position;
                if (_ends.Count == 2 || !agent.CalculatePath(point, path))
                {
                    continue;
                }
                if (path.Status != NavPathStatus.Complete)
                {
                    nearest ??= ("the way to " + target.GameObject.Name, path.End);
                }
                else if (!goals.Exists(goal => Vector2.Distance(goal, new Vector2(point.X, point.Z)) < GoalReach))
                {
                    _ends.Add((target.GameObject.Name, point));
                }
            }
        }
        if (_ends.Count == 0)
        {
            _ends.Add(nearest ?? throw new InvalidOperationException($"{scene}: the character reaches no walk target from its start, nor the way to one."));
        }
        if (_ends.Count == 1)
        {
            _ends.Add(("the start", start));
        }
    }

    private static IEnumerable<Transform> WalkTargets(Transform transform, int boxLayer)
    {
        if (transform.GameObject.Layer == boxLayer && transform.ChildCount > 0 && transform.GetChild(0).GameObject.Name == "StandPoint" && !IsGoal(transform))
        {
            yield return transform;
        }
        foreach (var child in transform.Children)
        {
            foreach (var target in WalkTargets(child, boxLayer))
            {
                yield return target;
            }
        }
    }

    private static bool IsGoal(Transform transform) =>
        transform.GameObject.CompareTag("Win") || transform.Children.Any(IsGoal);

    private static IEnumerable<Transform> Goals(Transform transform) =>
        transform.GameObject.CompareTag("Win") ? [transform] : transform.Children.SelectMany(Goals);
}

/// <summary>A frame benchmark for every scene a player reaches in the shipped scene list, levels added later included.</summary>
public sealed class ShippedSceneFrameBenchmarks : IBenchmarkSet
{
    public IEnumerable<IBenchmark> Benchmarks() => ShippedGame.PlayableScenes().Select(scene => new LevelFrameBenchmark(scene));
}
