using System.Reflection;

namespace TopCover.Platform.Core;

/// <summary>The game's version as the build stamped it (the one version of Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
