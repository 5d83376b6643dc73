using System.Diagnostics;

namespace Rickshaw.Bench;

/// <summary>
/// Runs every benchmark with its standard settings, each in a process of its own (so one's
/// compiled code, heap and window leave the next alone), and prints one table of their results.
/// The window benchmarks need a display: run this under xvfb-run on a machine without one.
/// </summary>
public sealed class AllBenchmark : IBenchmark
{
    public string Name => "all";
    public string Description => "every benchmark in turn, one table of results (run under xvfb-run for the window ones)";

    public int Run(string[] args)
    {
        var rows = new List<string[]>();
        var failed = 0;
        foreach (var name in Program.Names().Where(n => n != Name))
        {
            Console.Error.WriteLine($"all: running {name}");
            var (status, lines) = RunChild(name);
            var results = lines.Select(Summary.Parse).OfType<string[]>().ToList();
            if (results.Count == 0) results.Add([name, status == 0 ? "ran" : $"exit status {status}", "-", status == 0 ? "met" : "MISSED"]);
            rows.AddRange(results.Select(r => (string[])[name, .. r]));
            if (status != 0) failed++;
        }
        Print(rows);
        return failed == 0 ? 0 : 1;
    }

    private static (int Status, List<string> Lines) RunChild(string name)
    {
        var self = typeof(AllBenchmark).Assembly.Location;
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = false };
        // Run through the dotnet host the way this process was started, or through the app itself.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(self);
        start.ArgumentList.Add(name);
        using var child = Process.Start(start)!;
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (Summary.Parse(line) is null) Console.Error.WriteLine($"  {line}");
            lines.Add(line);
        }
        child.WaitForExit();
        return (child.ExitCode, lines);
    }

    private static void Print(List<string[]> rows)
    {
        string[] header = ["benchmark", "measures", "figure", "target", "result"];
        var widths = header.Select((h, i) => rows.Select(r => r[i].Length).Append(h.Length).Max()).ToArray();
        string Row(string[] cells) => "| " + string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i]))) + " |";
        Console.WriteLine(Row(header));
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var r in rows) Console.WriteLine(Row(r));
    }
}
