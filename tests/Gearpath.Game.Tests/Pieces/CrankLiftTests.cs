/*
 * Checks the cranks whose angle is set from the finger's angle, so a frame's turn, log line, click
 * and lift follow from the crank's angle before and after it. A test builds its crank inside the
 * engine builder, presses through CrankGame, steps drag frames and then reads transforms, log
 * lines and clicks. Gates and bounds have to be set before the drag frame that is measured. The
 * Lift helpers give the lifting cranks one gain and wide bounds, so the expected heights come from
 * a single formula.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The cranks that follow the finger's angle and lift their linked object by the crank's own angle.</summary>
public sealed class CrankLiftTests
{
    /// <summary>
    /// Seconds per frame in the expected lifts. It has to match the frame time the host steps with,
    /// because each lift step is scaled by it.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>The crank's euler z before the press, the finger angle of the press and first drag frame, and the crank's euler z after it.</summary>
    public static TheoryData<float, float, float> UnmovedFirstFrames => new()
    {
        { 0f, 0f, 0f },
        { 0f, 90f, 270f },
        { 30f, 90f, 330f },
        { 45f, -45f, 135f },
        { 30f, 30f, 30f },
    };

    /// <summary>A crank, the gate it finds open, and whether its linked object moves.</summary>
    public static TheoryData<Type, string, bool> Gates => new()
    {
        { typeof(RotateOn), "", false },
        { typeof(RotateOn), "isRotable", true },
        { typeof(RotateOn), "isRotable1", false },
        { typeof(RotateOn1), "isRotable1", true },
        { typeof(RotateOn1), "isRotable", false },
        { typeof(RotatorOn3), "particles2", false },
        { typeof(RotatorOn3), "particles3", true },
        { typeof(PressRotator), "", false },
        { typeof(PressRotator), "button", true },
        { typeof(PressRotator), "buttonOff", false },
    };

    /// <summary>
    /// Finger angles of the drag frames after a press at finger angle 0 on a crank at 0 (a second apart, so each
    /// may click), the line of the last one, and how far that frame moves the object (gain 1, 1/60 s frames).
    /// </summary>
    public static TheoryData<float[], string, float> LastFrames => new()
    {
        // 0 → 359, then 359 → 1: the wrap downward lowers by the small new angle.
        { [1f, -1f], "CounterClockwise", -1f * 0.05f * Frame },
        // 0 → 1, then 1 → 359: the wrap upward raises by the large new angle.
        { [-1f, 1f], "Clockwise", 359f * 0.05f * Frame },
        // The same 10 degree turn near 0 and near 350.
        { [-5f, -15f], "Clockwise", 15f * 0.05f * Frame },
        { [15f, 5f], "Clockwise", 355f * 0.05f * Frame },
    };

    /// <summary>The cranks with the agent hold, and which character object they take the agent from.</summary>
    public static TheoryData<Type, bool> AgentHolds => new()
    {
        { typeof(RotateOn), true },
        { typeof(RotateOn1), true },
        { typeof(RotatorOn3), true },
        { typeof(PressRotator), false },
        { typeof(Puzzle10Rotator), false },
    };

    /// <summary>
    /// The finger stays where it pressed, so the turn comes from the crank's starting angle. Each
    /// row fits twice that angle minus the finger's: z 30 with the finger at 90 gives 60 - 90 =
    /// -30, read as 330, while z 30 with the finger at 30 stays at 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnmovedFirstFrames))]
    public void TheFirstDragFrameTurnsTheCrankFromItsOwnAngleToTheFingers(float z, float finger, float expected)
    {
        RotateOn? crank = null;
        using var game = new CrankGame(engine => crank = CrankGame.Crank<RotateOn>(engine, Vector3.Zero, z));

        game.Press(crank!, finger);
        game.Turn(finger);

        Assert.Equal(expected, crank!.Transform.LocalEulerAngles.Z, 0.01f);
        // Both sides are booleans: a row that changes the angle must log exactly one direction
        // line.
        Assert.Equal(z != expected, game.LogCount("Clockwise") + game.LogCount("CounterClockwise") == 1);
    }

    [Fact]
    public void CirclingTheCrankAgainAndAgainGivesTheSameTurnAtTheSameFingerAngle()
    {
        RotateOn? crank = null;
        using var game = new CrankGame(engine => crank = CrankGame.Crank<RotateOn>(engine, Vector3.Zero));
        game.Press(crank!, 0f);
        game.Turn(90f);
        var once = crank!.Transform.LocalRotation;

        // Three turns are 54 drag frames that end at 1170, the same direction as the 90 they began
        // from.
        game.Circle(90f, 3f);

        // The dot product is not made absolute, so the quaternion has to come back with the same
        // sign, not merely as the same orientation.
        Assert.True(Quaternion.Dot(once, crank.Transform.LocalRotation) > 0.9999f);
        Assert.Equal(270f, crank.Transform.LocalEulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// The finger at 60 sets the crank to 300, so an open gate lifts by 300 * 0.05 / 60 = 0.25 and
    /// a closed one by 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void TheCrankTurnsClicksAndLogsWhateverTheGateButLiftsOnlyThroughIt(Type type, string gate, bool lifts)
    {
        Component? crank = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine =>
        {
            crank = Lift(type, engine, linked = CrankGame.Linked(engine));
            if (gate.StartsWith("button", StringComparison.Ordinal))
            {
                new GameObject(engine, "Button").AddComponent<ButtonPressPuzzle>();
            }
        });
        var level = game.Pieces.Level.Manager;
        level.isRotable = gate == "isRotable";
        level.isRotable1 = gate == "isRotable1";
        level.particleCounter = gate == "particles3" ? 3 : gate == "particles2" ? 2 : 0;
        // Only the closed row writes isPress. The "button" row leaves it as the component starts,
        // and the lift expected there means that this counts as open.
        if (gate == "buttonOff")
        {
            ButtonPressPuzzle.instance!.isPress = false;
        }

        game.Press(crank!, 0f);
        game.Turn(60f);

        Assert.Equal(300f, crank!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(1, game.LogCount("Clockwise"));
        Assert.Equal(1, game.Clicks);
        Assert.Equal(lifts ? 300f * 0.05f * Frame : 0f, linked!.Transform.LocalPosition.Y, 1e-5f);
    }

    /// <summary>
    /// Fingers 15 then 5 set the crank to 345 then 355, and the last frame adds 355 * 0.05 / 60,
    /// about 0.296. Fingers -5 then -15 set 5 then 15 and add only 0.0125, though the finger moves
    /// 10 degrees both times.
    /// </summary>
    [Theory]
    [MemberData(nameof(LastFrames))]
    public void TheLiftStepGrowsWithTheCranksAngleNotWithTheFingersMove(float[] fingers, string line, float step)
    {
        RotateOn? crank = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => crank = Lift<RotateOn>(engine, linked = CrankGame.Linked(engine)));
        game.Pieces.Level.Manager.isRotable = true;
        game.Press(crank!, 0f);
        // The earlier angles only bring the crank to its starting point. The still second after
        // each lets the click window run out, or the last frame could not click again.
        foreach (var finger in fingers[..^1])
        {
            game.Turn(finger);
            game.Host.StepSeconds(1f);
        }
        var before = linked!.Transform.LocalPosition.Y;
        var lines = game.LogCount(line);
        var clicks = game.Clicks;

        game.Turn(fingers[^1]);

        Assert.Equal(step, linked.Transform.LocalPosition.Y - before, 1e-5f);
        Assert.Equal(lines + 1, game.LogCount(line));
        Assert.Equal(clicks + 1, game.Clicks);
    }

    /// <summary>
    /// Finger 180 lifts by 180 * 0.05 / 60 = 0.15 from 0.99, still under the bound of 1, so the
    /// object ends at 1.14. Finger 170 sets the crank to 190, an upward step that is now refused
    /// but still logged. Finger 190 sets 170, a downward step of about 0.142 that goes through.
    /// </summary>
    [Fact]
    public void TheBoundIsTestedBeforeTheStepSoOneStepEndsPastItAndOnlyTheOtherWayMovesOn()
    {
        RotateOn? crank = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => crank = Lift<RotateOn>(engine, linked = CrankGame.Linked(engine, 0.99f), [0f, 1f]));
        game.Pieces.Level.Manager.isRotable = true;
        game.Press(crank!, 0f);

        game.Turn(180f);
        Assert.Equal(0.99f + 0.15f, linked!.Transform.LocalPosition.Y, 1e-4f);
        game.Turn(170f);
        Assert.Equal(0.99f + 0.15f, linked.Transform.LocalPosition.Y, 1e-4f);
        game.Turn(190f);
        Assert.Equal(0.99f + 0.15f - (170f * 0.05f * Frame), linked.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(2, game.LogCount("Clockwise"));
        Assert.Equal(1, game.LogCount("CounterClockwise"));
    }

    [Fact]
    public void AnUnmovedFingerSetsTheSameTurnAgainWithNoLineNoClickAndNoLift()
    {
        RotateOn? crank = null;
        GameObject? linked = null;
        using var game = new CrankGame(engine => crank = Lift<RotateOn>(engine, linked = CrankGame.Linked(engine)));
        game.Pieces.Level.Manager.isRotable = true;
        game.Press(crank!, 0f);
        game.Turn(90f);
        var height = linked!.Transform.LocalPosition.Y;

        // A second outlasts the click window, so the count staying at 1 means that a still finger
        // starts no click, not that the window held one back.
        game.Host.StepSeconds(1f);

        Assert.Equal(1, game.LogCount("Clockwise"));
        Assert.Equal(1, game.Clicks);
        Assert.Equal(height, linked.Transform.LocalPosition.Y);
    }

    [Fact]
    public void UnderAParentTurnedAboutZTheHeldCrankClicksEveryWindowWithoutMoving()
    {
        RotateOn? crank = null;
        using var game = new CrankGame(engine =>
        {
            var stand = new GameObject(engine, "Stand");
            stand.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            crank = CrankGame.Crank<RotateOn>(engine, Vector3.Zero);
            // The crank keeps its local z of 0 while its world z becomes 90. The test depends on
            // that difference.
            crank.Transform.SetParent(stand.Transform, worldPositionStays: false);
        });
        game.Press(crank!, 0f);

        game.Host.StepSeconds(1f);

        // The window ends after the drag of its eighth frame, so at 1/60 s frames every ninth frame clicks.
        Assert.Equal(7, game.Clicks);
        // Only the first frame turned the crank: from its local 0 to the parent's world 90 it starts from.
        Assert.Equal(1, game.LogCount("Clockwise") + game.LogCount("CounterClockwise"));
    }

    [Fact]
    public void AReleaseInsideTheClickWindowStopsTheClipAndTheNextGrabClicksAtOnce()
    {
        RotateOn? crank = null;
        using var game = new CrankGame(engine => crank = CrankGame.Crank<RotateOn>(engine, Vector3.Zero));
        game.Press(crank!, 0f);
        game.Turn(30f);
        Assert.True(game.Clicking);

        // The release and the next grab take only a few frames, fewer than the eight of the click
        // window. The second click is possible only if the release ends that window along with the
        // clip.
        game.Release();
        Assert.False(game.Clicking);
        game.Press(crank!, 90f);
        game.Turn(150f);

        Assert.Equal(2, game.Clicks);
        Assert.True(game.Clicking);
    }

    [Fact]
    public void TheCrankThatMovesNothingTurnsClicksAndLogsEachChangingFrame()
    {
        Puzzle10Rotator? crank = null;
        using var game = new CrankGame(engine => crank = CrankGame.Crank<Puzzle10Rotator>(engine, Vector3.Zero));
        game.Press(crank!, 0f);

        // These set the crank to 30, 60, 60 and 20: two rises, a frame without change and a fall,
        // hence three lines. The four frames fit in one click window, hence one click.
        game.Turn([-30f, -60f, -60f, -20f]);

        Assert.Equal(20f, crank!.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(2, game.LogCount("Clockwise"));
        Assert.Equal(1, game.LogCount("CounterClockwise"));
        Assert.Equal(1, game.Clicks);
    }

    [Theory]
    [MemberData(nameof(AgentHolds))]
    public void ACrankWithTheHoldStopsTheRidingCharactersWalkingAndFreesItAtTheRelease(Type type, bool holds)
    {
        Component? crank = null;
        using var game = new CrankGame(engine => crank = Lift(type, engine, null));
        var agent = game.Pieces.PlayerAgent;
        game.Press(crank!, 0f);
        game.Turn(10f);
        // The drag frame before this shows that dragging alone leaves the agent on; a holding
        // crank switches it off only once isEnter is set.
        game.Pieces.Level.Manager.isEnter = true;
        Assert.True(agent.Enabled);

        game.Turn(20f);
        Assert.Equal(!holds, agent.Enabled);
        game.Pieces.Level.Manager.isEnter = false;
        game.Release();
        Assert.True(agent.Enabled);

        // The test switches the agent off itself, so a holding crank is seen to enable it at the
        // release without having disabled it. The other cranks leave it off.
        agent.Enabled = false;
        game.Press(crank!, 0f);
        game.Release();
        Assert.Equal(holds, agent.Enabled);
        Assert.True(game.Pieces.PlayerObjAgent.Enabled);
    }

    [Fact]
    public void TheCranksClickAtTheirSourcesVolumeOrTheCrankVolume()
    {
        Component[] cranks = [];
        using var game = new CrankGame(engine => cranks =
        [
            CrankGame.Crank<RotateOn>(engine, Vector3.Zero),
            CrankGame.Crank<RotateOn1>(engine, Vector3.Zero),
            CrankGame.Crank<RotatorOn3>(engine, Vector3.Zero),
            CrankGame.Crank<PressRotator>(engine, Vector3.Zero),
            CrankGame.Crank<Puzzle10Rotator>(engine, Vector3.Zero),
            CrankGame.Crank<Rotator>(engine, Vector3.Zero),
            CrankGame.Crank<RotatorRot>(engine, Vector3.Zero),
            CrankGame.Crank<MultiRotate>(engine, Vector3.Zero),
        ]);

        // The volumes stand in the order of the array above, so a crank added there needs its
        // volume at the same place here. Nothing is pressed first, so the volume has to be in
        // place before any grab.
        Assert.Equal([0.15f, 0.15f, 1f, 1f, 1f, 0.15f, 0.15f, 0.15f], cranks.Select(crank => crank.GetComponent<Gearpath.Platform.Audio.AudioSource>()!.Volume));
    }

    private static T Lift<T>(Engine engine, GameObject? linked, float[]? clampValue = null)
        where T : Component, new() => (T)Lift(typeof(T), engine, linked, clampValue);

    /// <summary>
    /// Crank types arrive from theory data at run time, so the generic CrankGame.Crank is closed
    /// over them by reflection, which also needs the optional z passed explicitly.
    /// </summary>
    private static Component Lift(Type type, Engine engine, GameObject? linked, float[]? clampValue = null)
    {
        var crank = (Component)typeof(CrankGame).GetMethod(nameof(CrankGame.Crank))!.MakeGenericMethod(type).Invoke(null, [engine, Vector3.Zero, 0f])!;
        // A type without a public movableObj comes back with no link, bounds or gain set. For the
        // others the default bounds lie far beyond the lifts tested, and a gain of 1 keeps a step
        // at angle * 0.05 * frame time.
        if (type.GetField("movableObj") is { } field)
        {
            field.SetValue(crank, linked);
            PieceGame.Set(crank, "clampValue", clampValue ?? [-100f, 100f]);
            PieceGame.Set(crank, "heightValue", 1f);
        }
        return crank;
    }
}
