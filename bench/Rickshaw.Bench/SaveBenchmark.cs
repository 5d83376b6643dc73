using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Bench;

/// <summary>
/// How long the game thread waits for a save when the disk is slow. The progress store saves in
/// the background as the game runs it; each write is made slow (a sleep before its rename, as a
/// busy disk's flush is) and the store is changed on a frame's pace, as free ride's deliveries and
/// a level's result change it. A change's wait is the time its thread was blocked during it: its
/// wall time less what the kernel counts it running and waiting for a core (Linux's schedstat),
/// so a shared, loaded machine's preemptions are not taken for waits on the disk. The wall times
/// are shown too, and the same changes on a store that writes before it returns.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "save";
    public string Description => "--changes N (600) --slow-ms M (20): longest the game thread is blocked in a save on a slow disk (target < 1 ms)";

    public int Run(string[] args)
    {
        var changes = Option(args, "--changes", 600);
        var slowMs = Option(args, "--slow-ms", 20);
        var background = Measure(changes, slowMs, inBackground: true);
        var inline = Measure(Math.Min(changes, 60), slowMs, inBackground: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save: {changes} changes a frame apart, each write {slowMs} ms slow. In the background: blocked longest {background.LongestBlocked * 1000:F0} us; wall median {background.MedianWall * 1000:F1} us, longest {background.LongestWall:F2} ms (preemption included). Writing before returning: blocked longest {inline.LongestBlocked:F2} ms, wall median {inline.MedianWall:F2} ms"));
        var met = background.LongestBlocked < 1.0;
        Summary.Print("longest save wait on a slow disk", string.Create(CultureInfo.InvariantCulture, $"{background.LongestBlocked * 1000:F0} us"), "< 1 ms", met);
        return met ? 0 : 1;
    }

    /// <summary>In milliseconds: the longest a change was blocked, and the median and longest wall time of a change.</summary>
    private static (double LongestBlocked, double MedianWall, double LongestWall) Measure(int changes, int slowMs, bool inBackground)
    {
        var folder = Directory.CreateTempSubdirectory("rickshaw-save-bench-").FullName;
        try
        {
            var store = new ProgressStore(folder, inBackground: inBackground);
            store.BeforeSaveStep = step => { if (step == ProgressStore.SaveStep.TemporaryWritten) Thread.Sleep(slowMs); };
            // A save's size as the game's is: a few dozen keys.
            for (var i = 0; i < 40; i++) store.SetInt($"Weapons{i}", i);
            store.Flush();
            var walls = new double[changes];
            var blocked = 0.0;
            var clock = new Stopwatch();
            using var schedstat = new FileStream("/proc/thread-self/schedstat", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            for (var i = 0; i < changes; i++)
            {
                var before = Scheduled(schedstat);
                clock.Restart();
                store.SetInts(("Coins", i), ("LevelLock", i));
                clock.Stop();
                var after = Scheduled(schedstat);
                walls[i] = clock.Elapsed.TotalMilliseconds;
                blocked = Math.Max(blocked, walls[i] - (after - before) / 1e6);
                Thread.Sleep(16); // the rest of the frame
            }
            store.Dispose();
            Array.Sort(walls);
            // Never below nothing: a change that was never blocked shows the clocks' own slack.
            return (Math.Max(blocked, 0), walls[changes / 2], walls[^1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Nanoseconds this thread has run (to the nanosecond, from the thread's own clock)
    /// plus those it has waited for a core (schedstat's second field; its first lags by up to a
    /// scheduler tick for a running thread).</summary>
    private static long Scheduled(FileStream schedstat)
    {
        Span<byte> text = stackalloc byte[96];
        schedstat.Position = 0;
        var read = schedstat.Read(text);
        var fields = Encoding.ASCII.GetString(text[..read]).Split(' ');
        if (ClockGetTime(ThreadCpuClock, out var cpu) != 0) throw new InvalidOperationException("no thread clock");
        return cpu.Seconds * 1_000_000_000 + cpu.Nanoseconds + long.Parse(fields[1], CultureInfo.InvariantCulture);
    }

    private const int ThreadCpuClock = 3;

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
