using System.Text;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The game's log (its error stream) read line by line as it comes, so a test can wait for a line while the game
/// runs and still read the whole log once it has closed.
/// </summary>
public sealed class GameLog
{
    /// <summary>Logged half a second of game time after the level starts: by then the window is drawing frames.</summary>
    public const string FramesRunning = "Ad stand-in: network started";

    private readonly StringBuilder text = new();
    private readonly Task<string> all;

    public GameLog(StreamReader stream) => all = Read(stream);

    /// <summary>The whole log, once the game has closed its stream.</summary>
    public Task<string> All => all;

    public bool Contains(string part)
    {
        lock (text)
            return text.ToString().Contains(part, StringComparison.Ordinal);
    }

    private async Task<string> Read(StreamReader stream)
    {
        while (await stream.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            lock (text)
                text.Append(line).Append('\n');
        }
        lock (text)
            return text.ToString();
    }
}
