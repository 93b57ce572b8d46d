namespace Kesma.Platform.Services;

/// <summary>The social service's standard parameter names.</summary>
public static class SocialParameterNames
{
    public const string level = "level";
    public const string description = "description";
    public const string success = "success";
}
