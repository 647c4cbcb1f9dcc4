/*
 * Settles on one folder by trying sources in order and stopping at the first that gives a value.
 * Resolve works out the path, while Prepare calls it and then makes the folder, so code about to
 * write there needs Prepare. Both pass on the environment lookup, which a caller can replace.
 */
namespace TopCover.Platform.Storage;

/// <summary>
/// Finds the per-application data directory: the <c>--data-dir</c> option, then the environment variable,
/// then the platform's place for application data.
/// </summary>
public static class DataDirectory
{
    public const string ApplicationFolder = "top-cover";
    public const string EnvironmentVariable = "TOP_COVER_DATA_DIR";
    public const string Option = "--data-dir";

    public static string Resolve(IReadOnlyList<string> args, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var fromOption = OptionValue(args);
        if (fromOption != null)
            return Path.GetFullPath(fromOption);
        var fromEnvironment = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        // The application folder is added only here; a folder from the option or variable is used
        // as given. With HOME=/home/u and nothing else set, Linux yields
        // /home/u/.local/share/top-cover.
        return Path.Combine(PlatformDataHome(getEnvironment), ApplicationFolder);
    }

    /// <summary>Resolves and creates the directory.</summary>
    public static string Prepare(IReadOnlyList<string> args, Func<string, string?>? getEnvironment = null)
    {
        var path = Resolve(args, getEnvironment);
        Directory.CreateDirectory(path);
        return path;
    }

    private static string? OptionValue(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            string? value = null;
            // The first occurrence wins. As the last argument it yields an empty value, which
            // throws below; "--data-dir=/x" is cut after 11 characters, leaving "/x".
            if (args[i] == Option)
                value = i + 1 < args.Count ? args[i + 1] : string.Empty;
            else if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
                value = args[i][(Option.Length + 1)..];
            else
                continue;
            // An option given without a folder must not quietly fall back to another place.
            if (string.IsNullOrWhiteSpace(value))
                throw new ArgumentException($"{Option} needs a directory.");
            return value;
        }
        return null;
    }

    private static string PlatformDataHome(Func<string, string?> getEnvironment)
    {
        // Without Create, a missing folder comes back as an empty string, and the combined path
        // would turn relative.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        var xdg = getEnvironment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored and HOME decides instead.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        var home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }
}
