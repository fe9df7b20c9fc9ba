using Gearpath.Platform.Core;

namespace Gearpath.Platform.Services;

public enum ApplicationState
{
    Foreground,
    Background,
}

/// <summary>
/// Whether the application is in front of the user: the desktop reports window focus changes here, and the game
/// (the app-open ad, for one) listens. Get it with <c>engine.RequireSystem&lt;AppStateNotifier&gt;()</c>.
/// </summary>
public sealed class AppStateNotifier : EngineSystem
{
    public ApplicationState State { get; private set; } = ApplicationState.Foreground;

    /// <summary>Raised on the main loop's thread with the new state, once per actual change.</summary>
    public event Action<ApplicationState>? Changed;

    public void Report(ApplicationState state)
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
                ((Action<ApplicationState>)handler)(state);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, $"{nameof(AppStateNotifier)}.{nameof(Changed)} handler");
            }
        }
    }
}
