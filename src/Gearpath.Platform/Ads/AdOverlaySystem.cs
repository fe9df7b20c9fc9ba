using Gearpath.Platform.Core;

namespace Gearpath.Platform.Ads;

/// <summary>
/// Drives the ad overlay from the main loop: while an ad covers the screen the game's input is off, and the
/// overlay reads the raw pointer for its own buttons (a press and release on the close button closes it, on
/// the body clicks the ad). Countdowns run on unscaled time, so a paused game still finishes them.
/// </summary>
public sealed class AdOverlaySystem : EngineSystem
{
    private bool _blockingInput;
    private bool _wasHeld;
    private bool _pressOnOverlay;

    public AdOverlay Overlay { get; } = new();

    // Right after the dispatcher, so an ad opened by this frame's reports already blocks this frame's input.
    public override int Order => MainThreadDispatchSystem.DispatchOrder + 1;

    protected internal override void OnAttached() => Overlay.Layout(Engine.Screen.Width, Engine.Screen.Height);

    protected internal override void BeginFrame()
    {
        Overlay.Layout(Engine.Screen.Width, Engine.Screen.Height);
        if (Overlay.IsShowing != _blockingInput)
        {
            _blockingInput = Overlay.IsShowing;
            Engine.Input.Enabled = !_blockingInput;
        }
    }

    protected internal override void AfterInput()
    {
        var input = Engine.Input;
        var held = input.RawPrimaryHeld;
        var pressed = held && !_wasHeld;
        var released = !held && _wasHeld;
        _wasHeld = held;
        if (!Overlay.IsShowing)
        {
            _pressOnOverlay = false;
            return;
        }
        if (pressed)
        {
            _pressOnOverlay = true;
        }
        else if (released && _pressOnOverlay)
        {
            _pressOnOverlay = false;
            if (Overlay.CloseButton.Contains(input.RawPointerPosition))
            {
                Overlay.Close();
            }
            else
            {
                Overlay.Click();
            }
        }
    }

    protected internal override void Advance(float deltaTime) => Overlay.Advance(Engine.Time.UnscaledDeltaTime);
}
