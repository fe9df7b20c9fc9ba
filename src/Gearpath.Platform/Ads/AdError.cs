namespace Gearpath.Platform.Ads;

public enum AdErrorCode
{
    InvalidRequest,
    NoFill,
    AdAlreadyUsed,
    AdExpired,
    AnotherAdShowing,
    ShowFailed,
}

/// <summary>Why an ad could not be loaded or shown.</summary>
public record AdError(AdErrorCode Code, string Message)
{
    public sealed override string ToString() => $"{Code}: {Message}";
}

/// <summary>Why a load found no ad, with a text description of the response.</summary>
public sealed record LoadAdError(AdErrorCode Code, string Message, string ResponseInfo) : AdError(Code, Message);
