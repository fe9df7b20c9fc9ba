using Gearpath.Platform.Core;

namespace Gearpath.Platform.Ads;

/// <summary>Hands the engine's advertising SDK to the game; the host installs one at start.</summary>
public sealed class AdsProvider : EngineSystem
{
    public IAdsSdk? Sdk { get; set; }

    /// <summary>The engine's SDK, or null when the host installed none.</summary>
    public static IAdsSdk? Of(Engine engine) => engine.GetSystem<AdsProvider>()?.Sdk;

    public static void Install(Engine engine, IAdsSdk sdk) => engine.RequireSystem<AdsProvider>().Sdk = sdk;
}
