using Gearpath.Platform.Core;

namespace Gearpath.Platform.Ads;

/// <summary>Runs the work other threads posted at the start of each frame, before anything else in it.</summary>
public sealed class MainThreadDispatchSystem : EngineSystem
{
    internal const int DispatchOrder = -1000;

    public MainThreadDispatcher Dispatcher { get; } = new();

    public override int Order => DispatchOrder;

    protected internal override void BeginFrame() => Dispatcher.RunPending(Engine.Log);
}
