using System.Diagnostics;
using System.Globalization;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;

namespace Gearpath.Desktop.Audio;

/// <summary>
/// Uploads every sound of the content to the audio output, one clip a frame once the first scene has loaded: the
/// start is not held up, no frame stalls for long, and no level's first visit later in the session adds its clips
/// to the output's memory. The clips come from the asset database, the very objects the scenes' fields get, so
/// their plays find them uploaded.
/// </summary>
internal sealed class SoundPreloader(RaylibAudioDevice device)
{
    private readonly Stopwatch _busy = new();
    private Queue<string>? _paths;
    private int _ready;

    public bool IsDone { get; private set; }

    /// <summary>Once a frame, after it has been drawn.</summary>
    public void FrameEnded(Engine engine)
    {
        if (IsDone || engine.RequireSystem<AssetDatabase>() is not { IsConfigured: true } assets)
        {
            return;
        }
        _paths ??= new Queue<string>(AudioClipAsset.AssetPaths(assets));
        if (!_paths.TryDequeue(out var path))
        {
            IsDone = true;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gearpath: {_ready} sound clips ready ({_busy.Elapsed.TotalMilliseconds:0} ms of work)"));
            return;
        }
        _busy.Start();
        try
        {
            _ready += device.Prepare(assets.Load<AudioClip>(path)) ? 1 : 0;
        }
        catch (AssetLoadException exception)
        {
            // A scene that uses the clip reports it again when it loads; the other clips are still wanted.
            engine.Log.Warning($"Gearpath: {exception.Message}");
        }
        finally
        {
            _busy.Stop();
        }
    }
}
