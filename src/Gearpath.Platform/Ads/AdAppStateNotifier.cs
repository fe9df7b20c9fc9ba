using Gearpath.Platform.Services;

namespace Gearpath.Platform.Ads;

/// <summary>The SDK's word on the window going to the background and coming back, delivered on the main loop.</summary>
public sealed class AdAppStateNotifier(MainThreadDispatcher dispatcher)
{
    public event Action<AppState>? AppStateChanged;

    /// <summary>Reports a change from any thread; handlers hear of it at the start of the next frame.</summary>
    public void Report(AppState state)
    {
        if (!Enum.IsDefined(state))
        {
            throw new ArgumentOutOfRangeException(nameof(state), state, "Not an app state.");
        }
        dispatcher.Post($"{nameof(AdAppStateNotifier)}.{nameof(AppStateChanged)}", () => AppStateChanged?.Invoke(state));
    }
}
