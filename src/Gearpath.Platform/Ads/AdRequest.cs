namespace Gearpath.Platform.Ads;

/// <summary>What the game asks for along with a load; the local network needs nothing beyond the ad unit.</summary>
public sealed class AdRequest
{
}
