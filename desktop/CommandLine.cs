using System.Globalization;
using System.Text;

namespace TopCover.Desktop;

/// <summary>The game's options: flags and "--name value" pairs, with clear messages for bad values.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    private static readonly HashSet<string> Flags = ["--headless", "--validate-content", "--help", "--autoplay", "--ir", "--version", CrashReport.ForceOption];

    private static readonly HashSet<string> WithValue =
    [
        "--level", "--seconds", "--seed", "--data-dir", "--report", "--stress", "--content", "--control-type", "--levels",
        "--frames", "--screenshot", "--record", "--every", "--fps-report", "--frame-dump", "--width", "--height",
        "--quit-after-seconds", "--input-report", "--runs", "--export-icon", "--record-input", "--replay", "--soldier-size-report", "--jobs",
        "--quality",
    ];

    public CommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            if (name == "--autoplay")
            {
                // A bare --autoplay is today's bot; a following word that is not an option names the player.
                var player = equals > 0 ? arg[(equals + 1)..] : (i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : null);
                if (player is { Length: 0 })
                    throw new ArgumentException($"--autoplay= needs a player: {string.Join(", ", TopCover.Scenes.Runs.PlayerModel.KnownNames)} or {AllPlayers}.");
                values[name] = player;
            }
            else if (Flags.Contains(name))
            {
                values[name] = null;
            }
            else if (WithValue.Contains(name))
            {
                var value = equals > 0 ? arg[(equals + 1)..] : (i + 1 < args.Count ? args[++i] : null);
                if (string.IsNullOrEmpty(value))
                    throw new ArgumentException($"{name} needs a value.");
                values[name] = value;
            }
            else
            {
                throw new ArgumentException($"Unknown option '{arg}'. Try --help.");
            }
        }
        if (Text("--autoplay") is { } named && named != AllPlayers)
            _ = Player(named);
        // A replay plays the bot again from what it sees; a person's model is not part of a recording.
        if (AutoplayModel() != null && !Has("--help") && (!Has("--headless") || Has("--record-input") || Has("--replay")))
            throw new ArgumentException($"--autoplay {Text("--autoplay")} plays headless runs only: use it with --headless, without --record-input or --replay.");
        if (Text("--autoplay") == AllPlayers && !Has("--runs") && !Has("--help"))
            throw new ArgumentException("--autoplay all compares the players in a balance report: use it with --headless --levels A-B --runs R.");
        // Balance runs exist only without a window; --help still helps.
        if (Has("--runs") && !Has("--headless") && !Has("--help"))
            throw new ArgumentException("--runs plays balance runs without a window: use it with --headless --autoplay --levels A-B.");
    }

    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>The --autoplay value that plays every player model in turn.</summary>
    public const string AllPlayers = "all";

    /// <summary>The person --autoplay names for one game; none for today's bot (a bare --autoplay) or without --autoplay.</summary>
    public TopCover.Scenes.Runs.PlayerModel? AutoplayModel() => Text("--autoplay") is { } name && name != AllPlayers ? Player(name) : null;

    /// <summary>The players a balance report compares: the one --autoplay names, or all of them with "all".</summary>
    public IReadOnlyList<string> AutoplayPlayers() => Text("--autoplay") switch
    {
        null => [TopCover.Scenes.Runs.PlayerModel.BotName],
        AllPlayers => TopCover.Scenes.Runs.PlayerModel.AllNames,
        var name => [name],
    };

    private static TopCover.Scenes.Runs.PlayerModel? Player(string name)
    {
        try
        {
            return TopCover.Scenes.Runs.PlayerModel.Named(name);
        }
        catch (ArgumentException)
        {
            throw new ArgumentException($"--autoplay takes {string.Join(", ", TopCover.Scenes.Runs.PlayerModel.KnownNames)} or {AllPlayers}, not '{name}'.");
        }
    }

    /// <summary>A range of levels written "A-B" (or one level "A"), 1-based and in order.</summary>
    public (int First, int Last)? LevelRange()
    {
        var text = Text("--levels");
        if (text == null)
            return null;
        var parts = text.Split('-', 2);
        if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first) && first >= 1)
        {
            var last = first;
            if (parts.Length == 1 || (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out last) && last >= first))
                return (first, last);
        }
        throw new ArgumentException($"--levels must be a range such as 1-5, not '{text}'.");
    }

    /// <summary>The weapon control type: classic, shoot-and-aim (the default, which suits a mouse) or auto.</summary>
    public TopCover.Weapons.ShootController.ControlType ControlType(string? fallback = null) => (Text("--control-type") ?? fallback) switch
    {
        null or "shoot-and-aim" => TopCover.Weapons.ShootController.ControlType.MachineGunShootAndAim,
        "classic" => TopCover.Weapons.ShootController.ControlType.Classic,
        "auto" => TopCover.Weapons.ShootController.ControlType.AutoShooting,
        var other => throw new ArgumentException($"--control-type must be classic, shoot-and-aim or auto, not '{other}'."),
    };

    /// <summary>The graphics quality --quality names (low, medium or high), or null without the option.</summary>
    public TopCover.Ui.GraphicsQuality? Quality() => Text("--quality") is not { } name
        ? null
        : TopCover.Desktop.Window.DesktopSettings.QualityOf(name) ?? throw new ArgumentException($"--quality must be low, medium or high, not '{name}'.");

    public string? Text(string name) => values.TryGetValue(name, out var value) ? value : null;

    // Linux and macOS refuse longer names and paths; the game's own temporary files add a little to a name.
    private const int LongestName = 200;
    private const int LongestPath = 4000;

    /// <summary>
    /// The file an option names for the game to write: a usable path that is not a folder, its folder made.
    /// Every problem is a usage error with the option's name, found before any work is done.
    /// </summary>
    public string? OutputFile(string name)
    {
        if (Text(name) is not { } text)
            return null;
        var path = FullPath(name, text);
        if (Directory.Exists(path))
            throw new ArgumentException($"{name} names the folder {path}; give a file name for the report.");
        if (Path.GetFileName(path).Length == 0)
            throw new ArgumentException($"{name} must name a file, not '{text}'.");
        MakeFolder(name, Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>The folder an option names for the game to write into, made if it is missing.</summary>
    public string? OutputFolder(string name) => Text(name) is { } text ? PrepareFolder(name, text) : null;

    /// <summary>
    /// The folder <paramref name="path"/>, given by option <paramref name="name"/>, made if missing: a file in its
    /// place, an over-long path or a folder that cannot be made is a usage error.
    /// </summary>
    public static string PrepareFolder(string name, string path)
    {
        var full = FullPath(name, path);
        MakeFolder(name, full);
        return full;
    }

    /// <summary>A folder the game only reads from: it may be missing, but it must not be a file.</summary>
    public static string ExistingOrMissingFolder(string name, string path)
    {
        var full = FullPath(name, path);
        if (File.Exists(full))
            throw new ArgumentException($"{name} names the file {full}; it must be a folder.");
        return full;
    }

    private static string FullPath(string name, string text)
    {
        string full;
        try
        {
            full = Path.GetFullPath(text);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{name} is not a usable path: {error.Message}", error);
        }
        if (Encoding.UTF8.GetByteCount(full) > LongestPath)
            throw new ArgumentException($"{name} is too long a path ({Encoding.UTF8.GetByteCount(full)} bytes; at most {LongestPath}).");
        foreach (var part in full.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (Encoding.UTF8.GetByteCount(part) > LongestName)
                throw new ArgumentException($"{name} has a name of {Encoding.UTF8.GetByteCount(part)} bytes in its path; each name may have at most {LongestName}.");
        }
        return full;
    }

    private static void MakeFolder(string name, string full)
    {
        if (File.Exists(full))
            throw new ArgumentException($"{name}: {full} is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{name}: the folder {full} cannot be made: {error.Message}", error);
        }
    }

    public int Int(string name, int defaultValue, int min, int max)
    {
        var text = Text(name);
        if (text == null)
            return defaultValue;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"{name} must be a whole number from {min} to {max}, not '{text}'.");
        return value;
    }

    public float Float(string name, float defaultValue, float min, float max)
    {
        var text = Text(name);
        if (text == null)
            return defaultValue;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= min && value <= max))
            throw new ArgumentException($"{name} must be a number from {min} to {max}, not '{text}'.");
        return value;
    }
}
