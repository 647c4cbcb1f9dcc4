using System.Globalization;
using TopCover.Platform.Replay;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// How a recorded game was set up, written into its replay so the replay builds the same game: the level, the
/// control type, who stood in for the player (the bot, or a headless run that leaves the upgrades screen by
/// itself), and what the host switched on. Also names the player's files that a replay starts from.
/// </summary>
public sealed class ReplaySetup
{
    public const string WindowHost = "window";
    public const string HeadlessHost = "headless";

    /// <summary>The player's files a battle starts from: the save and the preferences.</summary>
    public static readonly string[] DataFiles = [GameContent.SaveDataName + ".data", "preferences.json"];

    public string Host { get; init; } = HeadlessHost;

    /// <summary>The level placed by hand; null plays the one the preferences hold.</summary>
    public int? Level { get; init; }

    public int? LastLevel { get; init; }

    public float Seconds { get; init; } = 300f;

    public int MaxAttempts { get; init; } = BattleRunOptions.DefaultMaxAttempts;

    public ShootController.ControlType ControlType { get; init; } = ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>The bot played; a replay runs it again, as it decides only from what it sees.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A headless run left the upgrades and result screens by itself where a player would have pressed.</summary>
    public bool StandIn { get; init; }

    public bool Infrared { get; init; }

    public bool DemonstrationCursor { get; init; }

    public bool AdsCloseThemselves { get; init; }

    public int? StressUnits { get; init; }

    /// <summary>The stress field opened on its battle, past its upgrades screen (the window does this without the bot).</summary>
    public bool SkipUpgradesScreen { get; init; }

    public Dictionary<string, string> ToSettings() => new(StringComparer.Ordinal)
    {
        ["host"] = Host,
        ["level"] = Text(Level),
        ["lastLevel"] = Text(LastLevel),
        ["seconds"] = Seconds.ToString("R", CultureInfo.InvariantCulture),
        ["maxAttempts"] = MaxAttempts.ToString(CultureInfo.InvariantCulture),
        ["controlType"] = ControlType.ToString(),
        ["autoplay"] = Flag(Autoplay),
        ["standIn"] = Flag(StandIn),
        ["infrared"] = Flag(Infrared),
        ["demonstrationCursor"] = Flag(DemonstrationCursor),
        ["adsCloseThemselves"] = Flag(AdsCloseThemselves),
        ["stressUnits"] = Text(StressUnits),
        ["skipUpgradesScreen"] = Flag(SkipUpgradesScreen),
    };

    /// <summary>The setup a recording names; a value this game does not know refuses the replay.</summary>
    public static ReplaySetup Of(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        return new ReplaySetup
        {
            Host = recording.Setting("host") is WindowHost ? WindowHost : HeadlessHost,
            Level = OptionalInt(recording, "level"),
            LastLevel = OptionalInt(recording, "lastLevel"),
            Seconds = float.TryParse(recording.Setting("seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f ? seconds : 300f,
            MaxAttempts = OptionalInt(recording, "maxAttempts") ?? BattleRunOptions.DefaultMaxAttempts,
            ControlType = Enum.TryParse<ShootController.ControlType>(recording.Setting("controlType"), out var type) && Enum.IsDefined(type)
                ? type
                : throw new ReplayRefusedException($"The replay names the control type \"{recording.Setting("controlType")}\", which this game does not know."),
            Autoplay = Flag(recording, "autoplay"),
            StandIn = Flag(recording, "standIn"),
            Infrared = Flag(recording, "infrared"),
            DemonstrationCursor = Flag(recording, "demonstrationCursor"),
            AdsCloseThemselves = Flag(recording, "adsCloseThemselves"),
            StressUnits = OptionalInt(recording, "stressUnits"),
            SkipUpgradesScreen = Flag(recording, "skipUpgradesScreen"),
        };
    }

    /// <summary>Puts the recording's files into <paramref name="dataDirectory"/>, and removes the ones it had none of.</summary>
    public static void WriteFiles(InputRecording recording, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(recording);
        Directory.CreateDirectory(dataDirectory);
        foreach (var name in DataFiles)
        {
            var path = Path.Combine(dataDirectory, name);
            if (recording.Files.TryGetValue(name, out var bytes))
                File.WriteAllBytes(path, bytes);
            else if (File.Exists(path))
                File.Delete(path);
        }
    }

    private static string Text(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;

    private static string Flag(bool value) => value ? "true" : "false";

    private static bool Flag(InputRecording recording, string name) => recording.Setting(name) == "true";

    private static int? OptionalInt(InputRecording recording, string name)
    {
        var text = recording.Setting(name);
        if (text.Length == 0)
            return null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ReplayRefusedException($"The replay's setting \"{name}\" is \"{text}\", not a whole number.");
    }
}
