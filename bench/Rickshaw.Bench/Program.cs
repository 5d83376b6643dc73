
namespace Rickshaw.Bench;

/// <summary>A benchmark that can be run by name: prints its figures and returns an exit status.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A start-up run is timed from its process's start: nothing else goes first.
        if (args is ["startup", "--child", var what]) return StartupBenchmark.Child(what);
        var all = Benchmarks();
        var chosen = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (chosen is null)
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Rickshaw.Bench -- <benchmark> [options]");
            foreach (var b in all) Console.Error.WriteLine($"  {b.Name,-12} {b.Description}");
            return 2;
        }
        return chosen.Run(args[1..]);
    }

    private static List<IBenchmark> Benchmarks() => typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>The benchmarks' names, in the order the list shows them.</summary>
    public static IEnumerable<string> Names() => Benchmarks().Select(b => b.Name);
}
