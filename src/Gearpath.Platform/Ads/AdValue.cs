namespace Gearpath.Platform.Ads;

/// <summary>What an impression earned: <paramref name="Value"/> in millionths (micros) of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
