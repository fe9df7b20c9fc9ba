using System.Numerics;
using System.Text.Json;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// Every shipped level is a puzzle: its scripted solution wins it with every walk target in reach when tapped, a
/// single tap on the goal from the start does not win it, and every hazard its content holds can end it.
/// </summary>
public sealed class LevelPuzzleTests
{
    /// <summary>The contact tags on which the character's rules end the level.</summary>
    private static readonly string[] ContactHazardTags = ["Hammer", "GasTank", "Container"];

    /// <summary>How near the character's pivot lies to a contact hazard's collider when that hazard caught it.</summary>
    private const float CaughtDistance = 1.5f;

    /// <summary>Objects that carry a hazard's tag or component but cannot end their level, and why.</summary>
    private static readonly Dictionary<(string Scene, string Hazard), string> Harmless = new()
    {
        [("Puzzle_14", "Crane")] = "the crane's load is tagged for the tank to blow up on, and hangs above the character's head",
    };

    /// <summary>The tutorial and every level of the scene list, so a level added there is checked like the others.</summary>
    public static TheoryData<string> Levels
    {
        get
        {
            using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent.FindContentRoot(), "scenes", "scenes.json")));
            return [.. list.RootElement.GetProperty("scenes").EnumerateArray()
                .Select(scene => scene.GetProperty("name").GetString()!)
                .Where(name => name == SceneNames.Demo || name.StartsWith("Puzzle_", StringComparison.Ordinal))];
        }
    }

    public static TheoryData<string, string> LossScripts
    {
        get
        {
            var losses = new TheoryData<string, string>();
            foreach (var (scene, hazard) in LevelSolutions.Hazards)
            {
                losses.Add(scene, hazard);
            }
            return losses;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheScriptedSolutionWinsWithEveryWalkTargetInReachWhenTapped(string scene)
    {
        using var game = Playthrough.Playing(scene);

        LevelSolutions.Win(game);

        Assert.NotEmpty(game.WalkTaps);
        Assert.All(game.WalkTaps, tap => Assert.True(tap.Path == NavPathStatus.Complete, $"{tap.Target} was tapped with the way there {tap.Path}."));
        Assert.False(game.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ASingleTapOnTheGoalFromTheStartDoesNotWin(string scene)
    {
        using var game = Playthrough.Playing(scene);
        var goal = GoalTarget(game);

        game.Tap(goal);
        game.Host.StepSeconds(10f);

        Assert.False(game.Manager.WinCanvas!.ActiveSelf, $"A tap on {goal} won {scene}.");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryHazardTheLevelHoldsHasALossScript(string scene)
    {
        using var game = Playthrough.Playing(scene);

        var found = HazardsIn(game).Keys.ToList();
        var harmless = Harmless.Keys.Where(entry => entry.Scene == scene).Select(entry => entry.Hazard).ToList();
        var scripted = LevelSolutions.Hazards.Where(loss => loss.Scene == scene).Select(loss => loss.Hazard);

        Assert.All(harmless, hazard => Assert.Contains(hazard, found));
        Assert.Equal(found.Except(harmless).Order(StringComparer.Ordinal), scripted.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LossScripts))]
    public void EachLossScriptEndsTheLevelByItsHazard(string scene, string hazard)
    {
        using var game = Playthrough.Playing(scene);
        var caught = HazardsIn(game)[hazard];

        LevelSolutions.Lose(game, hazard);

        Assert.True(caught(), $"The level ended, but not by {hazard}.");
        Assert.False(game.Manager.WinCanvas!.ActiveSelf);
        Assert.False(game.Manager.IsStart);
    }

    /// <summary>The walk target that leads into the goal: the one whose stand point lies nearest the "Win" trigger.</summary>
    private static string GoalTarget(Playthrough game)
    {
        var goal = Assert.Single(game.Engine.FindObjectsOfType<Collider>(), collider => collider.IsTrigger && collider.CompareTag("Win")).Bounds.Center;
        return game.Engine.FindObjectsOfType<Collider>()
            .Select(collider => collider.GameObject)
            .Where(game.IsWalkTarget)
            .MinBy(target => Vector3.Distance(target.Transform.GetChild(0).Position, goal))!
            .Name;
    }

    /// <summary>
    /// The hazards in the level as its content places them, by the name of the scene object that holds each, with
    /// a test of whether that hazard is the one that caught the character: colliders with a contact tag the
    /// character's rules end the level on (the character beside one of them), deadly beams (the beam ends on the
    /// character) and turrets (the shot was logged).
    /// </summary>
    private static Dictionary<string, Func<bool>> HazardsIn(Playthrough game)
    {
        var engine = game.Engine;
        var player = game.Manager.Player!.Transform;
        var hazards = new Dictionary<string, Func<bool>>(StringComparer.Ordinal);
        foreach (var group in engine.FindObjectsOfType<Collider>()
            .Where(collider => ContactHazardTags.Any(collider.CompareTag))
            .GroupBy(collider => collider.Transform.Root.GameObject.Name))
        {
            var colliders = group.ToList();
            // A gas tank the character meets goes off: its object is switched off.
            hazards[group.Key] = () => colliders.Any(collider => collider.CompareTag("GasTank")
                ? !collider.GameObject.ActiveSelf
                : Vector3.Distance(collider.Bounds.ClosestPoint(player.Position), player.Position) < CaughtDistance);
        }
        foreach (var beam in engine.FindObjectsOfType<LaserBeam>())
        {
            hazards[beam.Transform.Root.GameObject.Name] = () => beam.arc!.ShapePoints[1]?.GameObject.CompareTag("Player") == true;
        }
        foreach (var turret in engine.FindObjectsOfType<Enemy_Rotate>())
        {
            hazards[turret.Transform.Root.GameObject.Name] = () => game.Host.Log.Contains("********************Done");
        }
        return hazards;
    }
}
