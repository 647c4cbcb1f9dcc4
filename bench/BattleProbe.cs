/*
 * Measures battle frames from the console: the arguments pick a mode, and by default each battle
 * size is joined in steady combat and measured in windows of frames. Instrument swaps the world's
 * systems for timing sections, then Window steps the world and prints frame times, bytes and
 * section totals, with the types AllocationListener sampled. The sections share a static mark,
 * which the frame loop must set before a step and close through the last section after it;
 * BotProbe drives them in the same way. Searches and SyntheticSearch compare the snapshot's search
 * with a plain scan.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Bench;

/// <summary>
/// A console probe of the stress-field battle: per-frame time and allocated bytes, split by frame phase and
/// engine system, the types behind the allocations (sampled by the runtime every ~100 KB), and the cost of a
/// nearest-soldier search against a plain scan. Run with
/// <c>dotnet run -c Release -- probe [units...] [--frames N] [--windows K]</c>, or <c>probe search</c> for the search
/// alone on made-up registries, <c>probe scale</c> for the cost per soldier from 100 to 4000 a side (<see cref="ScaleProbe"/>). With <c>--bot</c>, or <c>probe level N</c> for a shipped level, the whole battle is
/// played with the bot instead (<see cref="BotProbe"/>).
/// </summary>
internal static class BattleProbe
{
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "scale")
        {
            ScaleProbe.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "search")
        {
            SyntheticSearch();
            return;
        }
        // The arguments go on whole, unlike those of the scale mode, because BotProbe parses the
        // words "level" and "--bot" itself.
        if (Array.IndexOf(args, "--bot") >= 0 || (args.Length > 0 && args[0] == "level"))
        {
            BotProbe.Run(args);
            return;
        }
        var units = new List<int>();
        var frames = 1200;
        var windows = 1;
        // An option takes the argument after it through ++i, and a bare number is a battle size:
        // "250 --frames 600" measures 250 a side for 600 frames. The sizes run in the order given.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames")
                frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--windows")
                windows = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else
                units.Add(int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture));
        }
        if (units.Count == 0)
            units.AddRange([100, 250, 500, 1000]);
        foreach (var n in units)
            Probe(n, frames, windows);
    }

    /// <summary>
    /// Joins before it instruments, so the setup's frames are in no section and in no sampled type.
    /// The log sink is handed to the join, though, so the counts of log messages do cover the
    /// setup.
    /// </summary>
    private static void Probe(int unitsPerSide, int frames, int windows)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        var started = Stopwatch.GetTimestamp();
        var log = new Platform.Diagnostics.RecordingLogSink();
        using var run = BattleSetup.Join(dataDirectory, unitsPerSide, log);
        var world = run.World;
        var manager = LevelManager.instance!;
        Console.WriteLine($"== {unitsPerSide} a side: joined after {run.Report.Frames} frames ({Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s); allies {manager.allyUnits.Count}, enemies {manager.enemyUnits.Count}, buildings {manager.enemyBuildings.Count}, shots {AmmoPoolSystem.instance!.Launches}, pooled {AmmoPoolSystem.instance.Transform.ChildCount}");

        var sections = Instrument(world);
        using var listener = new AllocationListener();
        // The windows follow one another in the same battle, so a later one sees fewer or other
        // units than the first. A finished battle opens no further window.
        for (var w = 0; w < windows && !run.IsFinished; w++)
            Window(run, sections, listener, frames);
        foreach (var group in log.Entries.GroupBy(e => e.Level + ": " + e.Message).OrderByDescending(g => g.Count()).Take(15))
            Console.WriteLine($"   log x{group.Count()}: {group.Key}");
        // Twice: the first round also runs the measuring loops before the runtime has optimised them.
        Searches(run.World.Time.FrameCount, print: false);
        // The runtime compiles hot methods again in the background after a short delay; the pause
        // leaves it time before the round that is printed.
        Thread.Sleep(500);
        // The offset keeps the frame numbers of the two rounds apart: from frame F the first uses
        // F+1000 to F+1009 and F+2000 to F+2009, the second F+6000 to F+6009 and F+7000 to F+7009.
        Searches(run.World.Time.FrameCount + 5000, print: true);
        run.Stop();
        Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Steps up to the given number of frames, fewer if the battle ends. Its caller enters only
    /// while the battle runs, so with a frame count of at least 1 one frame is played and the
    /// averages have something to divide by.
    /// </summary>
    private static void Window(Scenes.Runs.BattleRun run, List<Section> sections, AllocationListener listener, int frames)
    {
        var world = run.World;
        var manager = LevelManager.instance!;
        foreach (var section in sections)
            section.Reset();
        listener.Types.Clear();
        var times = new double[frames];
        var bytes = new long[frames];
        var shotsBefore = AmmoPoolSystem.instance!.Launches;
        var framesRun = 0;
        for (var f = 0; f < frames && !run.IsFinished; f++, framesRun++)
        {
            // The counter covers this thread alone; what other threads allocate during the step is
            // not in the byte totals.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            // Without a fresh mark the first section of the frame would also be charged for the
            // bookkeeping between two steps.
            Section.Mark = t;
            Section.MarkBytes = before;
            world.Step(Scenes.Runs.BattleRunOptions.FrameSeconds);
            var end = Stopwatch.GetTimestamp();
            var after = GC.GetAllocatedBytesForCurrentThread();
            // The last section is not a system of the world, so it is closed by hand: it gets what
            // the step did after the last timed system.
            sections[^1].Add(end, after);
            times[f] = Stopwatch.GetElapsedTime(t, end).TotalMilliseconds;
            bytes[f] = after - before;
        }
        // Sorts only the frames played; the zeros left behind them by an early end would otherwise
        // pull the median down. With 1200 frames the median is entry 600 and the p90 entry 1080.
        Array.Sort(times, 0, framesRun);
        long total = 0;
        var allocating = 0;
        for (var f = 0; f < framesRun; f++)
        {
            total += bytes[f];
            if (bytes[f] > 0)
                allocating++;
        }
        Console.WriteLine($"   {framesRun} frames: median {times[framesRun / 2]:0.000} ms, p90 {times[(int)(framesRun * 0.9)]:0.000} ms, max {times[framesRun - 1]:0.000} ms; {total} bytes in {allocating} frames ({(double)total / framesRun:0.0} B/frame); shots {AmmoPoolSystem.instance.Launches - shotsBefore}; pooled {AmmoPoolSystem.instance.Transform.ChildCount}; allies {manager.allyUnits.Count}, enemies {manager.enemyUnits.Count}");
        foreach (var section in sections)
            Console.WriteLine($"   {section.Name,-28} {section.Ticks * 1000.0 / Stopwatch.Frequency / framesRun,8:0.000} ms/frame {section.Bytes,10} B");
        foreach (var (type, count) in listener.Types.OrderByDescending(p => p.Value))
            Console.WriteLine($"   sampled allocation: {type} x{count}");
    }

    /// <summary>
    /// Times the search without a battle, on units placed at random in an otherwise empty scene.
    /// The fixed seed gives the same layout and queries in each run.
    /// </summary>
    private static void SyntheticSearch()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-probe", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = dataDirectory, Preferences = new Platform.Storage.MemoryPreferenceStore() });
        world.Scenes.Register(0, "Search", _ => { });
        world.Scenes.Load(0);
        world.Step(1f / 60f);
        var random = new System.Random(3);
        foreach (var n in new[] { 60, 250, 1000 })
        {
            var units = new List<Units.UnitPrefab>();
            for (var i = 0; i < n; i++)
            {
                var unit = new SceneObject("u").AddComponent<Units.UnitPrefab>();
                unit.Transform.Position = new System.Numerics.Vector3(random.NextSingle() * 200f - 100f, 0f, random.NextSingle() * 180f - 30f);
                units.Add(unit);
            }
            var queries = new System.Numerics.Vector3[1000];
            // Queries span 400 m each way while the units lie within 200 by 180, so many of them
            // start outside the crowd.
            for (var i = 0; i < queries.Length; i++)
                queries[i] = new System.Numerics.Vector3(random.NextSingle() * 400f - 200f, 0f, random.NextSingle() * 400f - 200f);
            var snapshot = new Units.RegistrySnapshot();
            var sum = 0;
            // Runs both searches 200,000 times untimed, so that compilation and the first use of
            // the snapshot stay out of the figures. Each pass adds the difference of the two
            // results, which is 0 where they agree.
            for (var warm = 0; warm < 200; warm++)
            {
                foreach (var q in queries)
                    sum += snapshot.Nearest(units, 5, q, true, false, 1000f, out _) - Units.RegistrySnapshot.Scan(units, snapshot.Positions(units, 5), q, true, false, 1000f, out _);
            }
            var sw = Stopwatch.StartNew();
            for (var r = 0; r < 20; r++)
                foreach (var q in queries)
                    sum += snapshot.Nearest(units, 5, q, true, false, 1000f, out _);
            // Milliseconds to microseconds per search, over 20 rounds of 1000 queries: 10 ms in
            // total gives 0.5 us.
            var tree = sw.Elapsed.TotalMilliseconds * 1000 / (20.0 * queries.Length);
            sw.Restart();
            var positions = snapshot.Positions(units, 5);
            // Subtracts what the timed loop above added, so a check other than 0 means that the
            // two searches gave different results.
            for (var r = 0; r < 20; r++)
                foreach (var q in queries)
                    sum -= Units.RegistrySnapshot.Scan(units, positions, q, true, false, 1000f, out _);
            Console.WriteLine($"   synthetic {n}: tree {tree:0.000} us, scan {sw.Elapsed.TotalMilliseconds * 1000 / (20.0 * queries.Length):0.000} us, check {sum}");
        }
        // The using would dispose of the world only after the folder is deleted, so it is done
        // here first.
        world.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Times both directions of search on the live registries, ten rounds each, without stepping
    /// the world. Both methods answer the same queries, and their results cancel out in the check
    /// when they agree.
    /// </summary>
    private static void Searches(int frame, bool print)
    {
        var manager = LevelManager.instance!;
        foreach (var (name, searchers, registry, snapshot) in new[] { ("enemies->allies", manager.enemyUnits, manager.allyUnits, manager.AllySnapshot), ("allies->enemies", manager.allyUnits, manager.enemyUnits, manager.EnemySnapshot) })
        {
            // The positions are copied first, so reading them from the units is not part of either
            // timing.
            var from = searchers.Select(u => u.ThisTransform.Transform.Position).ToArray();
            var sum = 0;
            var sw = Stopwatch.StartNew();
            // Each round passes a new frame number, as a new frame of the battle would, instead of
            // repeating one as the made-up test does.
            for (var r = 0; r < 10; r++)
                foreach (var p in from)
                    sum += snapshot.Nearest(registry, frame + 1000 + r, p, true, false, 1000f, out _);
            var grid = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            for (var r = 0; r < 10; r++)
            {
                // Fetched inside the timed loop, so the scan's figure includes getting the
                // positions once a round.
                var positions = snapshot.Positions(registry, frame + 2000 + r);
                foreach (var p in from)
                    sum -= Units.RegistrySnapshot.Scan(registry, positions, p, true, false, 1000f, out _);
            }
            if (print)
                Console.WriteLine($"   search {name}: {from.Length} x {registry.Count}: tree {grid * 1000 / (10.0 * from.Length):0.00} us, scan {sw.Elapsed.TotalMilliseconds * 1000 / (10.0 * from.Length):0.00} us per search, check {sum}");
        }
    }

    /// <summary>
    /// Wraps each system in a section and returns the sections in the order they are charged. It
    /// relies on the world running the systems of a phase in the order they were added. The caller
    /// must feed the last section itself after each step.
    /// </summary>
    internal static List<Section> Instrument(World world)
    {
        var sections = new List<Section>();
        // A copy, because the loop below removes systems from the world's own collection.
        var original = world.Systems.ToArray();
        foreach (var system in original)
            world.RemoveSystem(system);
        // A system whose phase is not in this array stays removed from the world, so a new phase
        // has to be added here too.
        foreach (var phase in new[] { FramePhase.BeforeUpdate, FramePhase.AfterUpdate })
        {
            // Has no system of its own: running first in its phase, it collects what the world did
            // since the last mark, which is the start of the frame or the end of the last system
            // before the updates.
            var lead = new Section(phase == FramePhase.BeforeUpdate ? "clock + first-frame calls" : "every-frame calls", phase, null);
            sections.Add(lead);
            world.AddSystem(lead);
            foreach (var system in original)
            {
                if (system.Phase != phase)
                    continue;
                var section = new Section(system.GetType().Name, phase, system);
                sections.Add(section);
                world.AddSystem(section);
            }
        }
        sections.Add(new Section("routines, calls, destroys", FramePhase.AfterUpdate, null));
        return sections;
    }

    /// <summary>Charges the time and bytes since the last mark to itself, then runs its system.</summary>
    internal sealed class Section(string name, FramePhase phase, IFrameSystem? inner) : IFrameSystem
    {
        /// <summary>
        /// Shared by all sections: the timestamp up to which the frame has been charged. MarkBytes
        /// is its twin for allocated bytes, and the two must move together.
        /// </summary>
        public static long Mark;
        public static long MarkBytes;

        public string Name { get; } = name;

        public long Ticks { get; private set; }

        public long Bytes { get; private set; }

        public FramePhase Phase { get; } = phase;

        public void Reset()
        {
            Ticks = 0;
            Bytes = 0;
        }

        /// <summary>
        /// Takes everything since the mark and moves the mark on, so the same stretch is not
        /// charged twice.
        /// </summary>
        public void Add(long now, long bytes)
        {
            Ticks += now - Mark;
            Bytes += bytes - MarkBytes;
            Mark = now;
            MarkBytes = bytes;
        }

        /// <summary>
        /// With a system inside, charges only that system's run, not the gap before it; without
        /// one, charges the stretch since the mark. The small gaps between neighbouring systems
        /// therefore land in no section, and the sections can add up to slightly less than the
        /// frame.
        /// </summary>
        public void Run(World world)
        {
            if (inner == null)
            {
                Add(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
                return;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            inner.Run(world);
            var end = Stopwatch.GetTimestamp();
            var after = GC.GetAllocatedBytesForCurrentThread();
            Ticks += end - start;
            Bytes += after - before;
            Mark = end;
            MarkBytes = after;
        }
    }

    /// <summary>Counts the runtime's allocation samples by type.</summary>
    internal sealed class AllocationListener : EventListener
    {
        /// <summary>
        /// Set by an initialiser, which C# runs before the base constructor, so it exists even if
        /// the base class reports a source or an event during construction.
        /// </summary>
        public Dictionary<string, int> Types { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The allocation tick is a verbose event, so a lower level would leave the counts
            // empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs data)
        {
            // Matches the start of the name only, since the runtime appends a version suffix to
            // it.
            if (data.EventName == null || !data.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || data.Payload == null)
                return;
            var index = data.PayloadNames!.IndexOf("TypeName");
            var type = index >= 0 ? data.Payload[index] as string ?? "?" : "?";
            // Events arrive on whichever thread allocated, so a count is read and raised under one
            // lock.
            lock (Types)
                Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}
