namespace Kesma.Platform.Services;

/// <summary>The accounts of the analytics and social services; configuration, never written in code.</summary>
public sealed record SdkKeys(string analyticsGameKey, string analyticsSecretKey, string socialAppId, string socialClientToken)
{
    public static SdkKeys none { get; } = new("", "", "", "");
}
