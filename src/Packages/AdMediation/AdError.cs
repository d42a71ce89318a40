namespace Packages.AdMediation;

public enum AdErrorCode { NoFill, NotInitialized, NotReady, AlreadyShowing, DisplayFailed, InvalidUnit }

/// <summary>Why a load or a show did not succeed.</summary>
public sealed record AdError(AdErrorCode Code, string Message);
