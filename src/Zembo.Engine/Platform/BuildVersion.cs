using System.Globalization;
using System.Reflection;

namespace Zembo.Engine.Platform;

/// <summary>
/// The build's version, set once for the whole build (Directory.Build.props, or -p:Version=... when packaging):
/// the text players see and the whole number a server's forced update compares.
/// </summary>
public static class BuildVersion
{
    private static readonly Assembly Own = typeof(BuildVersion).Assembly;

    /// <summary>"MAJOR.MINOR.PATCH".</summary>
    public static string Text { get; } = Own.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>MAJOR*10000 + MINOR*100 + PATCH.</summary>
    public static long Number { get; } =
        Own.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ZemboVersionNumber")?.Value is { } n
        && long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : 0;
}
