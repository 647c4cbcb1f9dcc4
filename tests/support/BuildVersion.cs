/*
 * Walks up from the test assembly's folder to the nearest Directory.Build.props and returns the
 * text of its first Version element, throwing when either is missing.
 */
using System.Text.RegularExpressions;

namespace TopCover.Tests.Support;

/// <summary>The version the build is told to stamp, read from Directory.Build.props at the repository's root.</summary>
public static partial class BuildVersion
{
    public static string FromProps()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var props = Path.Combine(folder.FullName, "Directory.Build.props");
            if (File.Exists(props))
                return VersionElement().Match(File.ReadAllText(props)) is { Success: true } match
                    ? match.Groups[1].Value
                    : throw new InvalidOperationException($"{props} has no <Version>.");
        }
        throw new InvalidOperationException("No Directory.Build.props above the test assembly.");
    }

    /// <summary>
    /// Needs at least one character between the tags, so an empty element counts as missing.
    /// </summary>
    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();
}
