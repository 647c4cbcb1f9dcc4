/*
 * Runs the game as child processes on one data directory, then opens that directory inside the
 * test process to see what survived. Start wraps each child in a GameProcess, which drains its
 * pipes and kills it if it is still running when disposed. ReadProgress turns the save into a
 * Progress that can be compared between runs, and PrizesOfVictories works out from a run's log how
 * much the save must have gained. A child has to be gone before its directory is read, and
 * ClassWideState is held for as long as a World is open in this process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;
using TopCover.Scenes;
using TopCover.Tests.Support;

namespace TopCover.Tests.Desktop;

/// <summary>The game executable on a data directory of its own, killed, run twice at once, and read back.</summary>
[Trait("Run", "Parallel")]
public sealed class DataDirectoryRunTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void A_campaign_killed_at_random_moments_never_loses_what_it_had_saved()
    {
        // Seeded, so the kill moments are the same every run; what is checked holds whatever the machine's speed.
        var random = new Random(15);
        // The same values ReadProgress returns when there is no save, so a kill before the first
        // save passes as no progress.
        var best = new Progress(0, 1, 1, 1);
        for (var kill = 0; kill < 6; kill++)
        {
            string log;
            using (var game = Start("--headless", "--autoplay", "--levels", "1-4", "--seed", "3", "--data-dir", directory))
            {
                // Waits 350 to 2299 ms, or less if the game ends by itself; the next line tells
                // the two apart.
                game.Process.WaitForExit(random.Next(350, 2300));
                if (!game.Process.HasExited)
                    game.Process.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end, and the directory is read right after
                // this block.
                game.Process.WaitForExit();
                log = game.Errors;
            }

            // Every victory the run reported had its prize saved before the report: the save holds at least that.
            var banked = best.Value + PrizesOfVictories(log);
            // If the save was worth 500 and the log reports victories with prizes of 100 and 120,
            // it must now be worth at least 720. It may be worth more, because the kill can fall
            // between a save and its report.
            var progress = ReadProgress(out var problems);
            Assert.Empty(problems);
            Assert.True(progress.Value >= banked, $"after kill {kill + 1} the save is worth {progress.Value}, less than the {banked} the reported victories had banked");
            // The value alone would not show an upgrade that was lost while its price came back as
            // money, so each track is compared too.
            Assert.True(progress.MachineGun >= best.MachineGun && progress.Missile >= best.Missile && progress.Troops >= best.Troops,
                $"after kill {kill + 1} an upgrade went back: {progress} after {best}");
            // The next round starts from what was really saved, including gains the log had no
            // time to report.
            best = progress;
        }

        // One run without a kill shows that the directory is still playable to the end after six
        // of them.
        using (var finish = Start("--headless", "--autoplay", "--levels", "1-4", "--seed", "3", "--data-dir", directory))
            Assert.Equal(0, finish.WaitForExit());
        var final = ReadProgress(out var finalProblems);
        Assert.Empty(finalProblems);
        Assert.True(final.Value > best.Value, $"a whole campaign added nothing: {final} after {best}");
        // No save was set aside as damaged, and no interrupted write left its temporary file
        // behind.
        Assert.Empty(Directory.GetFiles(directory, "*.corrupt*"));
        Assert.Empty(Directory.GetFiles(directory, "*.tmp"));
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_refuses_to_start()
    {
        using var first = Start("--headless", "--autoplay", "--levels", "1-15", "--seed", "2", "--data-dir", directory);
        var save = Path.Combine(directory, "SaveData.data");
        var waited = Stopwatch.StartNew();
        // The save file is the sign that the first game is at work in the directory. The loop also
        // stops if that game ends or 30 seconds pass.
        while (!File.Exists(save) && !first.Process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(20);
        Assert.False(first.Process.HasExited, "the first game ended before the second could try");

        using var second = Start("--headless", "--autoplay", "--levels", "1-2", "--data-dir", directory);
        var code = second.WaitForExit();

        Assert.Equal(4, code);
        Assert.Contains("is in use by another Top Cover", second.Errors, StringComparison.Ordinal);
        // The refusal must not disturb the game that holds the directory.
        Assert.False(first.Process.HasExited);
        first.Process.Kill(entireProcessTree: true);
    }

    /// <summary>
    /// Reads the prizes from the game's own content, in a World on a scratch directory, so the save
    /// under test is not touched.
    /// </summary>
    private static long PrizesOfVictories(string log)
    {
        var scratch = Directory.CreateTempSubdirectory("top-cover-prizes-");
        List<int> prizes;
        // Usings are disposed in reverse order: the World closes before the hold is released, and
        // the scratch directory is deleted after both.
        using (ClassWideState.Hold())
        using (var world = new World(new WorldOptions { DataDirectory = scratch.FullName, Preferences = new MemoryPreferenceStore(), LogSink = new RecordingLogSink() }))
            prizes = GameContent.Load(world, ContentLibrary.DefaultRoot).Balance.LevelPrizes.prizes;
        scratch.Delete(recursive: true);
        long sum = 0;
        // Levels count from 1 and the list from 0, so "Level 3: victory" adds prizes[2]. A level
        // won twice in the log counts twice.
        foreach (Match victory in Regex.Matches(log, @"Level (\d+): victory"))
            sum += prizes[int.Parse(victory.Groups[1].Value, CultureInfo.InvariantCulture) - 1];
        return sum;
    }

    // What the player owns: money, plus what the bought upgrades cost, never falls; nor does a track level.
    private Progress ReadProgress(out List<string> problems)
    {
        using var held = ClassWideState.Hold();
        var log = new RecordingLogSink();
        using var world = new World(new WorldOptions { DataDirectory = directory, Preferences = new MemoryPreferenceStore(), LogSink = log });
        var content = GameContent.Load(world, ContentLibrary.DefaultRoot);
        var save = content.SaveData;
        var upgrades = content.Balance.UpgradeSystem;
        // Collected after the content has loaded, so complaints about opening the save are among
        // them.
        problems = [.. log.Messages(LogLevel.Warning), .. log.Messages(LogLevel.Error)];
        if (!save.HasSavedData())
            return new Progress(0, 1, 1, 1);
        problems.AddRange(save.PlayProblems());
        // Buying moves value from money into a level and leaves the sum unchanged. A track starts
        // at level 1, which cost nothing; level 3 adds the prices at indexes 0 and 1.
        long value = save.money;
        for (var level = 1; level < save.machineGunLevel; level++)
            value += upgrades.machineGunUpgrades[level - 1].price;
        for (var level = 1; level < save.missileLevel; level++)
            value += upgrades.missileUpgrades[level - 1].price;
        for (var level = 1; level < save.troopsLevel; level++)
            value += upgrades.troopsUpgrades[level - 1].price;
        return new Progress(value, save.machineGunLevel, save.missileLevel, save.troopsLevel);
    }

    private static GameProcess Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "top-cover.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return new GameProcess(Process.Start(start)!);
    }

    private readonly record struct Progress(long Value, int MachineGun, int Missile, int Troops);

    private sealed class GameProcess : IDisposable
    {
        private readonly Task<string> output;
        private readonly Task<string> errors;

        public GameProcess(Process process)
        {
            Process = process;
            // Both pipes are drained, so a chatty game never blocks on a full one.
            output = process.StandardOutput.ReadToEndAsync();
            errors = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>
        /// Blocks until the error stream closes, so ask for it only once the process has ended or
        /// is about to.
        /// </summary>
        public string Errors => errors.Result;

        public int WaitForExit()
        {
            if (!Process.WaitForExit(120_000))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not exit within two minutes.");
            }
            Process.WaitForExit();
            // Waits until the output has been read to its end.
            _ = output.Result;
            return Process.ExitCode;
        }

        /// <summary>
        /// A failed assertion can leave the game running; it is ended and waited for here, before
        /// the test class deletes the directory.
        /// </summary>
        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }
            Process.Dispose();
        }
    }
}
