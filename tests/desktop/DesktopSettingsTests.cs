/*
 * Follows the player's settings between the JSON file and the running game. DesktopSettings.Load
 * reads the file, puts unusable values right and writes defaults where it can; ApplyTo hands the
 * result to a PlayerSettings, and TakeFrom followed by Save brings changes back to disk. A second
 * Load on the same directory plays the part of the next run. Several tests put a directory where a
 * file should be, which makes reading or writing fail without changing permissions. The last test
 * needs no file and checks only the round of window sizes.
 */
using TopCover.Desktop;
using TopCover.Desktop.Window;
using TopCover.Input;
using TopCover.Platform.Input;
using TopCover.Platform.Storage;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// Created empty for each test, so a Load finds no settings unless the test has put some there,
    /// and Dispose can delete it without checking.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("top-cover-settings-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_first_run_writes_the_defaults_and_a_later_run_reads_what_the_player_changed()
    {
        // Nothing is in the directory yet, so this call both returns the defaults and creates the
        // file checked below.
        var first = DesktopSettings.Load(directory);
        Assert.Equal((1280, 720, "shoot-and-aim", 1f), (first.Width, first.Height, first.ControlType, first.Volume));
        var path = Path.Combine(directory, DesktopSettings.FileName);
        Assert.True(File.Exists(path));

        File.WriteAllText(path, """{ "width": 1600, "height": 900, "controlType": "classic", "volume": 0.4 }""");
        var second = DesktopSettings.Load(directory);

        Assert.Equal((1600, 900, "classic", 0.4f), (second.Width, second.Height, second.ControlType, second.Volume));
    }

    /// <summary>
    /// Numbers are pulled to the nearest limit: width 5 becomes 320, height 99999 becomes 4320 and
    /// volume 7 becomes 1. An unknown control name gets the default, and text that is not JSON
    /// gives defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 5, "height": 99999, "controlType": "joystick", "volume": 7 }""", 320, 4320, "shoot-and-aim", 1f)]
    [InlineData("not json at all", 1280, 720, "shoot-and-aim", 1f)]
    public void Values_out_of_range_or_a_damaged_file_fall_back_to_what_the_game_can_use(string text, int width, int height, string controlType, float volume)
    {
        File.WriteAllText(Path.Combine(directory, DesktopSettings.FileName), text);

        var settings = DesktopSettings.Load(directory);

        Assert.Equal((width, height, controlType, volume), (settings.Width, settings.Height, settings.ControlType, settings.Volume));
    }

    /// <summary>
    /// A directory takes the exact name of the temporary file, process id included, so that file
    /// cannot be created although the folder itself stays writable. If the naming of the temporary
    /// file changes, this test must follow, or the write will succeed.
    /// </summary>
    [Fact]
    public void A_folder_that_refuses_the_temporary_file_does_not_stop_the_game_and_the_player_is_told()
    {
        // What a read-only data folder does to the write: the temporary file beside the settings cannot be made.
        Directory.CreateDirectory(Path.Combine(directory, "." + DesktopSettings.FileName + "." + Environment.ProcessId + ".tmp"));
        var warnings = new StorageWarnings();

        var settings = DesktopSettings.Load(directory, warnings);

        Assert.Equal(1280, settings.Width);
        // The write goes through the temporary file, so when that fails no settings file appears,
        // not even a partial one.
        Assert.False(File.Exists(Path.Combine(directory, DesktopSettings.FileName)));
        Assert.Contains(warnings.Messages, m => m.StartsWith("Progress cannot be saved: the data folder does not allow it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_left_as_it_is()
    {
        var path = Path.Combine(directory, DesktopSettings.FileName);
        // A directory under the settings' name exists but cannot be opened as a file. This is a
        // failed read, not damaged content, so nothing may be moved or replaced.
        Directory.CreateDirectory(path);
        var warnings = new StorageWarnings();

        var settings = DesktopSettings.Load(directory, warnings);

        Assert.Equal((1280, 720), (settings.Width, settings.Height));
        Assert.True(Directory.Exists(path));
        Assert.Contains(warnings.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_before_the_defaults_replace_it()
    {
        var path = Path.Combine(directory, DesktopSettings.FileName);
        // Cut off in the middle of a number, as an interrupted write might leave it.
        File.WriteAllText(path, "{ \"width\": 16");

        DesktopSettings.Load(directory);

        // The copy must match the damaged text exactly, so the player can still recover something
        // from it.
        Assert.Equal("{ \"width\": 16", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(1280, DesktopSettings.Load(directory).Width);
    }

    [Fact]
    public void What_the_player_changes_in_the_game_is_written_and_the_next_run_hands_it_back_to_the_game()
    {
        var file = DesktopSettings.Load(directory);
        var player = new PlayerSettings();
        // Gives the player the file's 1280 x 720 first, so the step to the next window size below
        // lands on 1600 x 900.
        file.ApplyTo(player, ShootController.ControlType.MachineGunShootAndAim, file.Width, file.Height);
        player.MusicVolume = 0.25f;
        player.EffectsVolume = 0.6f;
        player.NextWindowSize();
        player.SetPalette(InfraredPalette.BlackHot);
        player.MouseSensitivity = 2.5f;
        player.SetInvertY(true);
        player.StickSensitivity = 0.5f;
        player.StickDeadZone = 0.3f;
        // Rebinding takes two calls in this order: the first picks the action, the second supplies
        // its key.
        player.StartRebinding(KeyAction.Missile);
        player.FinishRebinding(InputKey.Q);
        player.SetControlType(ShootController.ControlType.Classic);
        player.SetQuality(GraphicsQuality.Low);
        // TakeFrom carries the player's values into the settings object and Save puts them on
        // disk. The Load below sees only what got there.
        file.TakeFrom(player);
        Assert.True(file.Save());

        var next = DesktopSettings.Load(directory);
        var again = new PlayerSettings();
        // The file stores the control type as a name. A command line without arguments has no
        // choice of its own, so it turns that name into the enum value.
        next.ApplyTo(again, new CommandLine([]).ControlType(next.ControlType), next.Width, next.Height);

        Assert.Equal((1600, 900), (again.WindowWidth, again.WindowHeight));
        Assert.Equal((0.25f, 0.6f, InfraredPalette.BlackHot), (again.MusicVolume, again.EffectsVolume, again.Palette));
        Assert.Equal((2.5f, true, 0.5f, 0.3f), (again.MouseSensitivity, again.InvertY, again.StickSensitivity, again.StickDeadZone));
        Assert.Equal(InputKey.Q, again.Bindings.KeyOf(KeyAction.Missile));
        Assert.Equal(ShootController.ControlType.Classic, again.ControlType);
        Assert.Equal(GraphicsQuality.Low, again.Quality);
        // Not changed above, so it must come back as it was.
        Assert.False(again.Fullscreen);
    }

    /// <summary>
    /// An unknown word, an empty text, a capital letter and a JSON null. Width and height must
    /// survive: treating the whole file as damaged would bring back 1280 x 720.
    /// </summary>
    [Theory]
    [InlineData("\"ultra\"")]
    [InlineData("\"\"")]
    [InlineData("\"High\"")]
    [InlineData("null")]
    public void A_quality_the_game_does_not_know_falls_back_to_the_default_and_the_rest_of_the_file_stays(string quality)
    {
        var path = Path.Combine(directory, DesktopSettings.FileName);
        File.WriteAllText(path, "{ \"width\": 1600, \"height\": 900, \"quality\": " + quality + " }");

        var file = DesktopSettings.Load(directory);
        var player = new PlayerSettings();
        // Starts the player on a quality that is not the default, Low if the default is Medium and
        // Medium otherwise. Otherwise the check below would pass even if ApplyTo left the quality
        // alone.
        player.SetQuality(GraphicsQuality.Medium == DesktopSettings.DefaultQuality ? GraphicsQuality.Low : GraphicsQuality.Medium);
        file.ApplyTo(player, ShootController.ControlType.MachineGunShootAndAim, file.Width, file.Height);

        Assert.Equal(DesktopSettings.DefaultQuality, player.Quality);
        Assert.Equal((1600, 900), (file.Width, file.Height));
        // The file is written again with a name the next run reads.
        Assert.Equal(DesktopSettings.NameOf(DesktopSettings.DefaultQuality), DesktopSettings.Load(directory).Quality);
        // Looks at the text on disk, because Load would return the default name for a bad value as
        // well and so cannot prove the rewrite.
        Assert.Contains("\"quality\": \"" + DesktopSettings.NameOf(DesktopSettings.DefaultQuality) + "\"", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_out_of_range_and_bindings_the_game_does_not_know_fall_back_to_their_defaults()
    {
        // Each value is judged by itself. Volumes 4 and -1 go to the limits 1 and 0, and an
        // unknown palette gets the default. Among the keys, Enter is accepted, the unknown key
        // leaves Missile on E, and the unknown action does not spoil the others.
        File.WriteAllText(Path.Combine(directory, DesktopSettings.FileName), """
            { "musicVolume": 4, "effectsVolume": -1, "mouseSensitivity": 100, "stickDeadZone": 0.99, "infraredPalette": "rainbow",
              "keys": { "MachineGun": "Enter", "Missile": "Hyperspace", "Teleport": "T" } }
            """);

        var file = DesktopSettings.Load(directory);
        var player = new PlayerSettings();
        file.ApplyTo(player, ShootController.ControlType.AutoShooting, file.Width, file.Height);

        Assert.Equal((1f, 0f), (player.MusicVolume, player.EffectsVolume));
        Assert.Equal((PlayerSettings.MaxSensitivity, PlayerSettings.MaxDeadZone), (player.MouseSensitivity, player.StickDeadZone));
        Assert.Equal(InfraredPalette.WhiteHot, player.Palette);
        Assert.Equal(InputKey.Enter, player.Bindings.KeyOf(KeyAction.MachineGun));
        Assert.Equal(InputKey.E, player.Bindings.KeyOf(KeyAction.Missile));
        // The control type comes from the argument of ApplyTo: the file names none, yet the player
        // does not end up with the default shoot-and-aim.
        Assert.Equal(ShootController.ControlType.AutoShooting, player.ControlType);
    }

    [Fact]
    public void A_settings_file_that_could_not_be_read_is_not_overwritten_by_a_later_change()
    {
        var path = Path.Combine(directory, DesktopSettings.FileName);
        Directory.CreateDirectory(path);
        // Load still returns a usable object after the failed read, so the game can run and later
        // try to save.
        var file = DesktopSettings.Load(directory, new StorageWarnings());
        var player = new PlayerSettings { MusicVolume = 0.1f };

        file.TakeFrom(player);
        // The result is not checked: what matters is that saving does not put a file in place of
        // what could not be read.
        file.Save();

        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void The_window_sizes_go_round_from_the_largest_to_the_smallest_and_a_size_off_the_list_goes_to_the_next_larger()
    {
        var player = new PlayerSettings();
        // A size that is not on the list, between 1280 x 720 and 1600 x 900.
        player.SetWindowSize(1366, 768);
        var seen = new List<(int, int)>();
        for (var i = 0; i < 5; i++)
        {
            player.NextWindowSize();
            seen.Add((player.WindowWidth, player.WindowHeight));
        }

        // Five steps make one full round: up to 2560 x 1440, over to 800 x 600, and on to 1280 x
        // 720, the size just below the starting one.
        Assert.Equal([(1600, 900), (1920, 1080), (2560, 1440), (800, 600), (1280, 720)], seen);
    }
}
