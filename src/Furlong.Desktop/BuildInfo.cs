using System.Reflection;

namespace Furlong.Desktop;

/// <summary>Which build of the game this is: the release version, else the commit it was built from, else "dev".</summary>
public static class BuildInfo
{
    public const string Unknown = "dev";

    /// <summary>The version a player reports: "1.2.0", "commit 1a2b3c4d5e6f" or "dev".</summary>
    public static string Version { get; } = Describe(Metadata("FurlongReleaseVersion"), Metadata("FurlongCommit"));

    /// <summary>The shown version from what the build stamped into the game (either may be missing or empty).</summary>
    public static string Describe(string? releaseVersion, string? commit)
    {
        if (!string.IsNullOrWhiteSpace(releaseVersion)) return releaseVersion.Trim();
        if (!string.IsNullOrWhiteSpace(commit)) return $"commit {commit.Trim()}";
        return Unknown;
    }

    /// <summary>The first line of the log and of a crash report.</summary>
    public static string Banner => $"Furlong {Version} ({Environment.OSVersion.Platform}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    private static string? Metadata(string key) =>
        typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value;
}
