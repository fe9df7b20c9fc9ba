using Gearpath.Platform.Core;

namespace Gearpath.Desktop;

/// <summary>
/// Visits every scene of the scene list in build order, a fixed number of frames each, beginning after the
/// start-up scene's first frame (as a run started on another scene does), and then goes on to a scene of the
/// caller's (the run's own scene, or the menu). A long session measured after it has loaded every scene, compiled
/// its code and loaded its assets once shows what grows with play itself.
/// </summary>
internal sealed class SceneTour(int framesPerScene, string endScene)
{
    private int _nextScene = 1;
    private int _framesInScene;

    public bool IsDone { get; private set; }

    /// <summary>Once a frame, after it has run.</summary>
    public void FrameEnded(Engine engine)
    {
        // The start-up scene goes on after its first frame, which sets the game up; the others stay their frames.
        if (IsDone || (_nextScene > 1 && ++_framesInScene < framesPerScene))
        {
            return;
        }
        _framesInScene = 0;
        var scenes = engine.Scenes;
        if (_nextScene < scenes.SceneCount)
        {
            scenes.LoadScene(_nextScene++);
            return;
        }
        IsDone = true;
        engine.Log.Info($"Gearpath: visited all {scenes.SceneCount} scenes; going on to '{endScene}'");
        scenes.LoadScene(endScene);
    }
}
