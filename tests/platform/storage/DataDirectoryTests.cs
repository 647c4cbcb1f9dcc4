/*
 * Checks which directory is chosen for the game's data. Resolve looks at the command line option
 * first, then at TOP_COVER_DATA_DIR, then at the platform's usual place; Prepare makes the same
 * kind of choice and also creates the directory. Variables are read through a function passed in,
 * so the tests can supply them without touching the environment of the process.
 */
using TopCover.Platform.Storage;

namespace TopCover.Tests.Platform.Storage;

public class DataDirectoryTests
{
    /// <summary>
    /// Rows with an option also set each variable, to show that the option wins, and the first
    /// option wins over a later one. A blank variable counts as unset, so two spaces fall through
    /// to the XDG path.
    /// </summary>
    public static TheoryData<string[], string?, string?, string?, string> Cases => new()
    {
        // args, TOP_COVER_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { ["--data-dir", "/games/one"], "/env", "/xdg", "/home/p", "/games/one" },
        { ["--data-dir=/games/two"], "/env", "/xdg", "/home/p", "/games/two" },
        { ["--windowed", "--data-dir", "/games/three", "--data-dir=/ignored"], "/env", "/xdg", "/home/p", "/games/three" },
        { [], "/env/dir", "/xdg", "/home/p", "/env/dir" },
        { [], "  ", "/xdg", "/home/p", "/xdg/top-cover" },
        { [], null, "/xdg", "/home/p", "/xdg/top-cover" },
        { [], null, "relative/xdg", "/home/p", "/home/p/.local/share/top-cover" }, // a relative XDG path is to be ignored
        { [], null, null, "/home/p", "/home/p/.local/share/top-cover" },
        { [], null, "", "/home/p", "/home/p/.local/share/top-cover" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_takes_the_option_then_the_variable_then_the_platform_place(string[] args, string? variable, string? xdg, string? home, string expected)
    {
        // The expected paths follow the Linux rules, so on other systems the test ends here
        // without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var environment = new Dictionary<string, string?>
        {
            ["TOP_COVER_DATA_DIR"] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        var resolved = DataDirectory.Resolve(args, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        var resolved = DataDirectory.Resolve(["--data-dir", "saves"], _ => null);

        // A relative path is taken from the current directory of the process.
        Assert.Equal(Path.GetFullPath("saves"), resolved);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void An_option_without_a_directory_is_refused(string option)
    {
        // The lookup offers "/env" for any name, yet a broken option must raise an error and not
        // fall back to it: the player asked for a certain place.
        var error = Assert.Throws<ArgumentException>(() => DataDirectory.Resolve([option], _ => "/env"));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Prepare_creates_the_directory()
    {
        var target = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"), "data");
        try
        {
            // Only this one variable has a value, so the result can come from nowhere else.
            var prepared = DataDirectory.Prepare([], name => name == "TOP_COVER_DATA_DIR" ? target : null);

            Assert.Equal(target, prepared);
            Assert.True(Directory.Exists(target));
        }
        finally
        {
            // Removes the folder with the random name, which is the parent of "data", also when an
            // assertion failed.
            Directory.Delete(Path.GetDirectoryName(target)!, recursive: true);
        }
    }
}
