/*
 * Checks LevelManager in a running level: its timed camera change, maze clips and skip button, the
 * sound switches, the camera zoom and the press ray. Each test builds a GameFixture, reaches the
 * level through LevelParts.Current or the fixture's manager, and advances the headless host by
 * frames or seconds where time matters. Extra objects are added by the level callback while the
 * scene is built, before the level manager starts.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Flow;

public sealed class LevelManagerTests
{
    [Fact]
    public void TheLevelTimelineRunsFromTheStart()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone()).Start();
        // The level manager started in the frame just run.
        var levelStart = game.Engine.Time.Time;
        float Since() => game.Engine.Time.Time - levelStart;
        var level = LevelParts.Current!;
        var manager = game.Manager;
        Assert.False(manager.Skip_Lvl!.ActiveSelf);
        Assert.Same(level.Cam2, manager.cam2);
        Assert.Same(level.MainCam, manager.MainCam);
        Assert.Same(level.Player, manager.Player);

        // The two waits bracket the switch from Cam1 to Cam2: not yet at 1.1 seconds, done by
        // 1.25.
        game.Host.StepSeconds(1.1f);
        Assert.False(level.Cam2.ActiveSelf);
        game.Host.StepSeconds(0.15f);
        Assert.True(level.Cam2.ActiveSelf);
        Assert.False(level.Cam1.ActiveSelf);

        var started = new List<(string Clip, float Time)>();
        while (Since() < 91f)
        {
            game.Host.Step();
            // Notes a clip when its name differs from the last one noted, or when the same name is
            // current more than five seconds after that note, so a clip lasting several frames
            // counts once.
            if (level.Maze.CurrentClip is { } clip && (started.Count == 0 || started[^1].Clip != clip.Name || Since() - started[^1].Time > 5f))
            {
                started.Add((clip.Name, Since()));
            }
            // Checked on every frame: the skip button must appear at 90 seconds and not before,
            // with a millisecond of slack for summed frame times.
            Assert.Equal(Since() >= 90f - 1e-3f, manager.Skip_Lvl.ActiveSelf);
        }
        Assert.Equal(["MazeRotation", "MazeRotation1", "MazeRotation2", "MazeRotation3", "MazeRotation"], started.Take(5).Select(s => s.Clip));
        // Clips start every 12 seconds from second 6, and the fifth start is the first clip again;
        // rounding hides the fraction of a frame.
        Assert.Equal([6f, 18f, 30f, 42f, 54f], started.Take(5).Select(s => MathF.Round(s.Time)));
    }

    [Fact]
    public void InTheTutorialTheStartCameraLeavesTheHudBoxesHidden()
    {
        using var game = new GameFixture(withDemo: true).Start();

        game.Host.StepSeconds(1.3f);

        Assert.True(LevelParts.Current!.Cam2.ActiveSelf);
        Assert.False(game.Manager.Timer_Box!.ActiveSelf);
        Assert.False(game.Manager.Cam_Obj!.ActiveSelf);
    }

    /// <summary>
    /// A stored 0 means on and 1 means off. Sound governs _Sources and _Sound together, Music only
    /// _Music.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    public void TheSoundAndMusicSwitchesApplyAtTheStart(int sound, int music, bool sourcesOn, bool musicOn)
    {
        AudioSource? effect = null;
        AudioSource? extra = null;
        AudioSource? tune = null;
        using var game = new GameFixture(prefs => prefs.TutorialDone().Set(PrefKeys.Sound, sound).Set(PrefKeys.Music, music), level: (engine, parts) =>
        {
            effect = new GameObject(engine, "Effect").AddComponent<AudioSource>();
            extra = new GameObject(engine, "Extra").AddComponent<AudioSource>();
            tune = new GameObject(engine, "Music").AddComponent<AudioSource>();
            parts.Manager._Sources = [effect];
            parts.Manager._Sound = extra;
            parts.Manager._Music = tune;
        }).Start();

        Assert.Equal(sourcesOn, effect!.Enabled);
        Assert.Equal(sourcesOn, extra!.Enabled);
        Assert.Equal(musicOn, tune!.Enabled);
    }

    [Fact]
    public void TheZoomEasesTowardItsStepAndJumpsWhenFramesAreLong()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone()).Start();
        var level = LevelParts.Current!;
        level.Manager.z = 2;
        level.Zoom.Zoom = 60f;

        game.Host.Step();
        // Each frame covers the share k of the way to step 2, which is 30: a smoothed frame time
        // of 0.02 gives k = 0.1 and a zoom of 57.
        var k = Math.Clamp(game.Engine.Time.SmoothDeltaTime * 5f, 0f, 1f);
        Assert.Equal(60f + ((30f - 60f) * k), level.Zoom.Zoom, 3);

        // At 0.25 seconds a frame k would be 1.25 and is clamped to 1, so one frame lands on 30.
        // The 20 frames let the smoothed time catch up with the new length first.
        game.Host.FrameTime = 0.25f;
        game.Host.Step(20);
        level.Zoom.Zoom = 50f;
        game.Host.Step();
        Assert.Equal(30f, level.Zoom.Zoom, 3);
    }

    [Fact]
    public void CameraZoomStepsAndWraps()
    {
        using var game = new GameFixture(prefs => prefs.TutorialDone()).Start();
        var level = LevelParts.Current!;

        level.Manager.CameraZoom();
        Assert.Equal(1, level.Manager.z);
        Assert.Equal(45f, level.Zoom.Zoom);
        level.Manager.CameraZoom();
        level.Manager.CameraZoom();
        Assert.Equal(0, level.Manager.z);
        Assert.Equal(60f, level.Zoom.Zoom);
    }

    [Fact]
    public void ThePressRaySeesOnlyTheMovableLayerAndHoldsUntilTheNextPress()
    {
        GameObject? block = null;
        GameObject? wall = null;
        using var game = new GameFixture(prefs => prefs.TutorialDone(), level: (engine, parts) =>
        {
            parts.MainCam.Transform.Position = new Vector3(0f, 0f, -10f);
            parts.MainCam.Transform.Rotation = System.Numerics.Quaternion.Identity;
            wall = new GameObject(engine, "Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
            // The wall stands between the camera and the block but is not put on the Movable
            // layer, so a hit on the block proves the ray ignores it.
            wall.Transform.Position = new Vector3(0f, 0f, -2f);
            block = new GameObject(engine, "Block") { Layer = engine.Scenes.List.Layers.NameToLayer("Movable") };
            block.AddComponent<BoxCollider>();
        }).Start();
        game.Host.Step(2);
        var centre = new Vector2(game.Engine.Screen.Width / 2f, game.Engine.Screen.Height / 2f);
        var level = LevelParts.Current!.Manager;

        game.Host.Click(centre);
        Assert.True(level.isMovable);
        game.Host.Input.MoveTo(new Vector2(5f, 5f));
        game.Host.Step();
        Assert.True(level.isMovable);
        game.Host.Click(new Vector2(5f, 5f));
        Assert.False(level.isMovable);

        // The block is still straight ahead but now about 160 units from the camera, beyond the
        // reach of the ray.
        block!.Transform.Position = new Vector3(0f, 0f, 150f);
        game.Host.Step(2);
        game.Host.Click(centre);
        Assert.False(level.isMovable);
    }
}
