using Rickshaw.Content.Data;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;

namespace Rickshaw.Desktop;

/// <summary>The game's program: reads the command line, then runs in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, frameShown: null);

    /// <summary>The program as the player starts it; <paramref name="frameShown"/> is told of
    /// every frame the window shows (the start-up benchmark waits for the first).</summary>
    internal static int Run(string[] args, Action<int>? frameShown)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchError e)
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: {e.Message}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(LaunchOptions.Usage());
            return 0;
        }
        // Every data file is checked before the save folder is touched: a slip in one must not
        // leave a half-started run behind in the player's progress.
        try
        {
            GameData.CheckAll();
        }
        catch (DataFileException e)
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: {e.Message}");
            return 2;
        }
        // A picture that cannot be written is known now, not after the whole run.
        if (options.Screenshot is not null && WindowHost.ScreenshotProblem(options.Screenshot) is { } problem)
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: {problem}");
            return 1;
        }
        // Checked before anything is written to the save folder: no window, no run.
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return 2;
        }
        GameSession session;
        try
        {
            session = new GameSession(options);
        }
        catch (LaunchError e)
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: {e.Message}");
            return 2;
        }
        using (session)
        {
            return options.Headless ? RunHeadless(session) : new WindowHost(session, new WindowSettings(), options.Screenshot) { FrameShown = frameShown }.Run();
        }
    }

    /// <summary>No window and no sound: fixed 1/60 s frames as fast as the machine goes, the
    /// widgets laid out on the 1280×720 reference screen so their shortcuts still press them.</summary>
    public static int RunHeadless(GameSession session)
    {
        session.Engine.Services = new HeadlessServices();
        session.Start();
        while (!session.Finished) session.Frame(HeadlessHost.DefaultFrameSeconds);
        return session.ExitStatus;
    }
}
