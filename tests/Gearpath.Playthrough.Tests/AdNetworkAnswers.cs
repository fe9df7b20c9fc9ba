using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;

namespace Gearpath.Playthrough.Tests;

/// <summary>Runs the ad network's due work at the end of every frame: the answers reach the game at the start of the next.</summary>
internal sealed class AdNetworkAnswers(ManualAdScheduler scheduler) : EngineSystem
{
    protected override void EndOfFrame() => scheduler.RunDue();
}
