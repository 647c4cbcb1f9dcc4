using System.Reflection;

namespace TopCover.Platform.Replay;

/// <summary>The game's version as the build stamped it: a replay plays back only in the version that made it.</summary>
public static class ReplayVersion
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(ReplayVersion).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }
}
