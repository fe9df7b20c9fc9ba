using Gearpath.Platform.Core;

namespace Gearpath.Platform.Services;

/// <summary>
/// Whether the application is in front of the user: the desktop reports window focus changes here, and the game
/// (the app-open ad, for one) listens. Get it with <c>engine.RequireSystem&lt;AppStateNotifier&gt;()</c>.
/// </summary>
public sealed class AppStateNotifier : EngineSystem
{
    public AppState State { get; private set; } = AppState.Foreground;

    /// <summary>Raised on the main loop's thread with the new state, once per actual change.</summary>
    public event Action<AppState>? Changed;

    public void Report(AppState state)
    {
        if (state == State)
        {
            return;
        }
        State = state;
        if (Changed is null)
        {
            return;
        }
        foreach (var handler in Changed.GetInvocationList())
        {
            try
            {
                ((Action<AppState>)handler)(state);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, $"{nameof(AppStateNotifier)}.{nameof(Changed)} handler");
            }
        }
    }
}
