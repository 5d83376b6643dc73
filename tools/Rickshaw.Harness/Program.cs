namespace Rickshaw.Harness;

/// <summary>A long-running check of the whole game: prints what it saw and exits non-zero when
/// the game fell short. Too slow for the test run, so they are run by hand or in a nightly job.</summary>
public interface IHarness
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

/// <summary>The harnesses' options: "--name value" pairs of whole numbers.</summary>
public static class Options
{
    public static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        IHarness[] all = [new SoakHarness(), new WindowSoakHarness(), new KillHarness(), new FuzzHarness(), new SoundHarness()];
        var chosen = args.Length > 0 ? all.FirstOrDefault(h => h.Name == args[0]) : null;
        if (chosen is null)
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project tools/Rickshaw.Harness -- <harness> [options]");
            foreach (var h in all) Console.Error.WriteLine($"  {h.Name,-6} {h.Description}");
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}
