/*
 * Checks that the preloader uploads the sound recipes of the configured content to the audio
 * device over a few frames. The preloader, the asset database and the log meet in one engine,
 * built anew for each test. A test points the database at a content folder, calls FrameEnded
 * through RunUntilDone until the preloader is done, and then compares the device's upload count
 * and the log with the recipes in that folder.
 */
using Gearpath.Desktop.Audio;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Services;

namespace Gearpath.Desktop.Tests;

/// <summary>Every sound of the content uploaded in the first frames, on a real (null) output.</summary>
public sealed class SoundPreloaderTests : IClassFixture<NullSoundCard>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gearpath-preload-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine = new();
    private readonly RaylibAudioDevice _device;

    public SoundPreloaderTests(NullSoundCard soundCard)
    {
        _ = soundCard;
        _engine.Log.AddSink(_log);
        _device = RaylibAudioDevice.Open(_engine.Log) ?? throw new InvalidOperationException("raylib opened no audio output, even on ALSA's null device");
    }

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private AssetDatabase Assets => _engine.RequireSystem<AssetDatabase>();

    /// <summary>Frames until the preloader is done; a bound well past one frame a clip, so a preloader that never ends fails.</summary>
    private void RunUntilDone(SoundPreloader preloader, int clips)
    {
        // The bound allows clips + 2 calls: for 2 clips, frame runs from 0 to 3, one call a clip
        // and two to spare.
        for (var frame = 0; frame <= clips + 1 && !preloader.IsDone; frame++)
        {
            preloader.FrameEnded(_engine);
        }
        Assert.True(preloader.IsDone, $"not done after {clips + 2} frames");
    }

    [AudioFact]
    public void Every_shipped_sound_is_uploaded_once_the_scenes_content_is_known_and_plays_add_none()
    {
        var preloader = new SoundPreloader(_device);
        // No content is configured yet, so this frame must neither upload nor finish. A preloader
        // that took the missing content for an empty list would be done here and skip the sounds
        // that come later.
        preloader.FrameEnded(_engine);
        Assert.False(preloader.IsDone);
        Assert.Equal(0, _device.UploadedClips);

        var content = GameContent.FindContentRoot();
        Assets.Configure(content, new ComponentRegistry());
        // Counted from the folder itself, so adding a recipe needs no change here. Only files
        // directly in the sounds folder count, not those in subfolders.
        var recipes = Directory.GetFiles(Path.Combine(content, "assets", "sounds"), "*.json").Length;
        RunUntilDone(preloader, recipes);

        Assert.Equal(recipes, _device.UploadedClips);
        Assert.Contains(_log.Messages, m => m.StartsWith($"Gearpath: {recipes} sound clips ready", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        // A scene's field gets its clip from the same database, so its plays find it uploaded.
        _device.PlayVoice(Assets.Load<AudioClip>("sounds/Music"), 1f, loop: true);
        _device.PlayVoice(Assets.Load<AudioClip>("sounds/UiClick"), 1f, loop: false);
        Assert.Equal(recipes, _device.UploadedClips);
    }

    [AudioFact]
    public void A_broken_recipe_is_reported_and_the_other_sounds_are_still_uploaded()
    {
        var sounds = Directory.CreateDirectory(Path.Combine(_folder, "assets", "sounds")).FullName;
        // Well-formed JSON with a negative duration, so it is the recipe's values that are wrong
        // and not its syntax.
        File.WriteAllText(Path.Combine(sounds, "Broken.json"), """{"duration": -1, "layers": []}""");
        File.Copy(Path.Combine(GameContent.FindContentRoot(), "assets", "sounds", "UiClick.json"), Path.Combine(sounds, "Click.json"));
        Assets.Configure(_folder, new ComponentRegistry());
        var preloader = new SoundPreloader(_device);

        // Both files count toward the bound: the broken one has to be passed over as dealt with,
        // or the preloader would not be done within 4 frames.
        RunUntilDone(preloader, 2);

        Assert.Equal(1, _device.UploadedClips);
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("sounds/Broken", warning.Message, StringComparison.Ordinal);
        // The closing line counts the clips that were uploaded, 1, not the 2 recipes that were
        // found.
        Assert.Contains(_log.Messages, m => m.StartsWith("Gearpath: 1 sound clips ready", StringComparison.Ordinal));
    }
}
