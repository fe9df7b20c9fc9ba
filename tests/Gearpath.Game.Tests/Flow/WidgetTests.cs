/*
 * Covers three small scene components: the label that names the level it meets, the turning
 * loading gears and the fade that changes scene. Each engine test builds a minimal headless scene,
 * keeps the component in a captured variable and steps time before reading it. The level number
 * mapping is checked directly, without an engine.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Tests.Flow;

public sealed class WidgetTests
{
    /// <summary>
    /// A bare "Trigger" is level 1 and a number after it counts from there, so "Trigger5" gives 6.
    /// Suffix 21 gives 22, the highest level; 22 and unrelated tags give null.
    /// </summary>
    [Theory]
    [InlineData("Trigger", 1)]
    [InlineData("Trigger1", 2)]
    [InlineData("Trigger21", 22)]
    [InlineData("Trigger22", null)]
    [InlineData("Untagged", null)]
    public void LevelMarkersNameTheirLevel(string tag, int? level) => Assert.Equal(level, LevelNumberChanger.LevelNumber(tag));

    [Fact]
    public void AMarkerMetByTheLabelsTriggerWritesTheLabel()
    {
        using var host = new HeadlessHost(new SceneList(["Trigger5"]));
        LevelNumberChanger? changer = null;
        GameObject? marker = null;
        host.Load("s", engine =>
        {
            var label = new GameObject(engine, "Label");
            changer = label.AddComponent<LevelNumberChanger>();
            changer.level_Text = label.AddComponent<TextLabel>();
            label.AddComponent<BoxCollider2D>().IsTrigger = true;
            label.AddComponent<Rigidbody2D>();
            marker = new GameObject(engine, "Marker") { Tag = "Trigger5" };
            marker.AddComponent<BoxCollider2D>();
            marker.Transform.Position = new Vector3(5f, 0f, 0f);
        });
        // The marker starts 5 units away and is moved only after these frames, so the label's
        // trigger sees it arrive.
        host.Step(2);

        marker!.Transform.Position = Vector3.Zero;
        host.Step(3);

        Assert.Equal("Level 6", changer!.level_Text!.Text);
    }

    /// <summary>
    /// Gears 1 and 3 turn by +45 degrees and gear 2 by -45, which reads as 315. Values 0 and 4 lie
    /// outside that range and leave the gear still. Comparing at zero decimals absorbs the rounding
    /// of whole frames.
    /// </summary>
    [Theory]
    [InlineData(1, 45f)]
    [InlineData(3, 45f)]
    [InlineData(2, 315f)]
    [InlineData(0, 0f)]
    [InlineData(4, 0f)]
    public void GearsTurnAtFortyFiveDegreesASecond(int gear, float rollAfterOneSecond)
    {
        using var host = new HeadlessHost();
        GearsLoading? spinner = null;
        host.Load("s", engine => spinner = new GameObject(engine, "Gear").AddComponent<GearsLoading>());
        spinner!.i = gear;

        host.StepSeconds(1f);

        Assert.Equal(rollAfterOneSecond, spinner.Transform.LocalEulerAngles.Z, 0);
    }

    /// <summary>
    /// The start-up hide is due at 1 s and the fade begins at 0.5 s. At 1.1 s the image is already
    /// hidden but "First" is still active; the load comes at 1.5 s, so "Second" is active at 1.6 s.
    /// Index 1 is the second scene added.
    /// </summary>
    [Fact]
    public void AFadeShowsItsImageFiresFadeOutAndLoadsTheSceneOneSecondLater()
    {
        var scenes = new SceneList();
        LevelChanger? changer = null;
        scenes.Add("First", engine =>
        {
            var fade = new GameObject(engine, "Fade");
            changer = fade.AddComponent<LevelChanger>();
            changer.img = fade.AddComponent<Image>();
        });
        scenes.Add("Second", _ => { });
        using var host = new HeadlessHost(scenes);
        host.Load("First");
        host.StepSeconds(0.5f);

        changer!.FadeToLevel(1);
        Assert.True(changer.img!.Enabled);
        host.StepSeconds(0.6f);
        Assert.False(changer.img.Enabled, "the start-up hide comes at 1 s even while a fade runs");
        Assert.Equal("First", host.Engine.Scenes.ActiveSceneName);
        host.StepSeconds(0.5f);

        Assert.Equal("Second", host.Engine.Scenes.ActiveSceneName);
    }
}
