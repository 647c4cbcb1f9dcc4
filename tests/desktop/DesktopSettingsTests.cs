using TopCover.Desktop.Window;
using TopCover.Platform.Storage;

namespace TopCover.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("top-cover-settings-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_first_run_writes_the_defaults_and_a_later_run_reads_what_the_player_changed()
    {
        var first = DesktopSettings.Load(directory);
        Assert.Equal((1280, 720, "shoot-and-aim", 1f), (first.Width, first.Height, first.ControlType, first.Volume));
        var path = Path.Combine(directory, DesktopSettings.FileName);
        Assert.True(File.Exists(path));

        File.WriteAllText(path, """{ "width": 1600, "height": 900, "controlType": "classic", "volume": 0.4 }""");
        var second = DesktopSettings.Load(directory);

        Assert.Equal((1600, 900, "classic", 0.4f), (second.Width, second.Height, second.ControlType, second.Volume));
    }

    [Theory]
    [InlineData("""{ "width": 5, "height": 99999, "controlType": "joystick", "volume": 7 }""", 320, 4320, "shoot-and-aim", 1f)]
    [InlineData("not json at all", 1280, 720, "shoot-and-aim", 1f)]
    public void Values_out_of_range_or_a_damaged_file_fall_back_to_what_the_game_can_use(string text, int width, int height, string controlType, float volume)
    {
        File.WriteAllText(Path.Combine(directory, DesktopSettings.FileName), text);

        var settings = DesktopSettings.Load(directory);

        Assert.Equal((width, height, controlType, volume), (settings.Width, settings.Height, settings.ControlType, settings.Volume));
    }

    [Fact]
    public void A_folder_that_refuses_the_temporary_file_does_not_stop_the_game_and_the_player_is_told()
    {
        // What a read-only data folder does to the write: the temporary file beside the settings cannot be made.
        Directory.CreateDirectory(Path.Combine(directory, "." + DesktopSettings.FileName + "." + Environment.ProcessId + ".tmp"));
        var warnings = new StorageWarnings();

        var settings = DesktopSettings.Load(directory, warnings);

        Assert.Equal(1280, settings.Width);
        Assert.False(File.Exists(Path.Combine(directory, DesktopSettings.FileName)));
        Assert.Contains(warnings.Messages, m => m.StartsWith("Progress cannot be saved: the data folder does not allow it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_left_as_it_is()
    {
        var path = Path.Combine(directory, DesktopSettings.FileName);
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
        File.WriteAllText(path, "{ \"width\": 16");

        DesktopSettings.Load(directory);

        Assert.Equal("{ \"width\": 16", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(1280, DesktopSettings.Load(directory).Width);
    }
}
