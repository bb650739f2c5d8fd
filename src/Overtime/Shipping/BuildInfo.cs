using System.Reflection;
using System.Runtime.InteropServices;

namespace Overtime.Shipping;

/// <summary>The version stamped into this build (release/build.sh passes it as -p:Version=...).</summary>
public static class BuildInfo
{
    /// <summary>The whole stamp, with the commit when the build knew it ("1.2.0+4f3c2a1...").</summary>
    public static string FullVersion { get; } = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version as a player reads it: "1.2.0", "0.0.0-dev".</summary>
    public static string Version { get; } = Short(FullVersion);

    /// <summary>The line --version prints.</summary>
    public static string VersionLine => Commit(FullVersion) is { } commit ? $"Overtime {Version} (commit {commit})" : $"Overtime {Version}";

    /// <summary>The platform as a crash report names it.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.ProcessArchitecture}), {RuntimeInformation.FrameworkDescription}";

    /// <summary>The version without its build metadata.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Short as in the short form of the version.")]
    public static string Short(string informational)
    {
        ArgumentNullException.ThrowIfNull(informational);
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }

    /// <summary>The first seven characters of the commit in the metadata, or null.</summary>
    public static string? Commit(string informational)
    {
        ArgumentNullException.ThrowIfNull(informational);
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0 || plus == informational.Length - 1)
        {
            return null;
        }
        string meta = informational[(plus + 1)..];
        return meta.Length > 7 ? meta[..7] : meta;
    }
}
