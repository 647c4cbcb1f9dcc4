using System.Globalization;

namespace TopCover.Desktop;

/// <summary>The game's options: flags and "--name value" pairs, with clear messages for bad values.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    private static readonly HashSet<string> Flags = ["--headless", "--validate-content", "--help", "--autoplay", "--ir", "--version", CrashReport.ForceOption];

    private static readonly HashSet<string> WithValue =
    [
        "--level", "--seconds", "--seed", "--data-dir", "--report", "--stress", "--content", "--control-type", "--levels",
        "--frames", "--screenshot", "--record", "--every", "--fps-report", "--width", "--height",
        "--quit-after-seconds", "--input-report", "--runs", "--export-icon",
    ];

    public CommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            if (Flags.Contains(name))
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
        // Balance runs exist only without a window; --help still helps.
        if (Has("--runs") && !Has("--headless") && !Has("--help"))
            throw new ArgumentException("--runs plays balance runs without a window: use it with --headless --autoplay --levels A-B.");
    }

    public bool Has(string name) => values.ContainsKey(name);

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

    public string? Text(string name) => values.TryGetValue(name, out var value) ? value : null;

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
