/*
 * Loads a scene from JSON files through a headless engine and checks that clips, an animator graph
 * and a sound named by asset path end up in working components. The test writes the scene list,
 * the assets and the scene into a temp folder, registers the component types the scene uses, then
 * loads, steps the engine and inspects the result. xUnit creates a new instance per test, so the
 * folder made in the field initializer belongs to one test, and Dispose removes it.
 */
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Animation;

/// <summary>Scene files set the clips, graphs and sounds of players, animators and audio sources by asset path.</summary>
public sealed class SceneAssetTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gearpath-scene-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ASceneFileWiresAnimationAndSoundAssets()
    {
        Write("scenes/scenes.json", """{"scenes": [{"name": "Level", "file": "Level.json"}]}""");
        // Bob lifts the child Body from y 0 to y 2 in one second, which gives a known height at a
        // known time.
        Write("assets/animations/Bob.json", """
            {"wrapMode": "loop", "tracks": [{"path": "Body", "property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 2, 0]}]}]}
            """);
        Write("assets/animations/Spin.json", """{"length": 1, "tracks": [{"property": "localEulerAngles", "keys": [{"time": 0, "value": [0, 0, 0]}]}]}""");
        // The only way into Hidden is the FadeOut trigger, so reaching that state shows that the
        // graph's parameters, states and transition were read.
        Write("assets/animators/Fade.json", """
            {"parameters": [{"name": "FadeOut", "type": "trigger"}],
             "states": [{"name": "Shown"}, {"name": "Hidden", "clip": "animations/Bob"}],
             "transitions": [{"from": "Shown", "to": "Hidden", "conditions": [{"parameter": "FadeOut", "mode": "trigger"}]}]}
            """);
        Write("assets/sounds/Beep.json", """{"duration": 0.3, "layers": [{"type": "tone", "waveform": "sine", "frequency": 440, "envelope": {"attack": 0.01, "decay": 0.05, "sustain": 0.5, "sustainTime": 0.05, "release": 0.1}}]}""");
        Write("scenes/Level.json", """
            {"objects": [
              {"id": "ears", "name": "Ears", "components": [{"type": "AudioListener"}]},
              {"id": "bobber", "name": "Bobber",
               "children": [{"id": "body", "name": "Body"}],
               "components": [
                 {"type": "ClipPlayer", "fields": {"Clip": {"asset": "animations/Bob"}, "Clips": [{"asset": "animations/Spin"}]}},
                 {"type": "AudioSource", "fields": {"Clip": {"asset": "sounds/Beep"}, "Volume": 0.5, "Loop": true}}
               ]},
              {"id": "fader", "name": "Fader", "components": [{"type": "Animator", "fields": {"Graph": {"asset": "animators/Fade"}}}]}
            ]}
            """);
        var components = new ComponentRegistry().Register<ClipPlayer>().Register<Animator>().Register<AudioSource>().Register<AudioListener>();
        var host = new HeadlessHost(GameContent.LoadSceneList(Path.Combine(_root), components)) { FrameTime = 0.25f };
        var assets = host.Engine.RequireSystem<AssetDatabase>();

        host.Load("Level");
        // Two frames of 0.25 s bring the scene to 0.5 s.
        host.Step(2);

        // Entries of a level other than Info are joined into one string, so a failed run prints
        // the messages themselves.
        var problems = string.Join("\n", host.LogSink.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        Assert.True(problems.Length == 0, problems);

        var bobber = host.Engine.Find("Bobber")!;
        var player = bobber.GetComponent<ClipPlayer>()!;
        Assert.True(player.IsPlaying("Bob"));
        // Bob is half way at 0.5 s, so y is 2 * 0.5 = 1.
        Assert.Equal(1f, bobber.Transform.Find("Body")!.LocalPosition.Y, 4);
        // Spin comes from the Clips list, not from the Clip field that supplies Bob.
        Assert.NotNull(player.GetClip("Spin"));
        var device = (SilentAudioDevice)host.Engine.RequireSystem<AudioSystem>().Device;
        var voice = Assert.Single(device.Playing);
        Assert.Equal(("Beep", 0.5f, true), (voice.Clip.Name, voice.Volume, voice.Loop));
        var fader = host.Engine.Find("Fader")!.GetComponent<Animator>()!;
        fader.SetTrigger("FadeOut");
        // The trigger is only set above; the animator takes the transition during this frame.
        host.Step();
        Assert.Equal("Hidden", fader.GetCurrentStateName());
    }

    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(_root, relativePath);
        // The parent folders must exist before the write; creating one that is already there does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
