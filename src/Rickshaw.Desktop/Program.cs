using Rickshaw.Content.DataFiles;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;

namespace Rickshaw.Desktop;

/// <summary>The game's program: reads the command line, then runs in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, frameShown: null);

    /// <summary>The program as the player starts it; <paramref name="frameShown"/> is told of
    /// every frame the window shows (the start-up benchmark waits for the first).</summary>
    internal static int Run(string[] args, Action<Rendering.DrawFigures>? frameShown)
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
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"{LaunchOptions.Program} {GameVersion.Text}");
            return 0;
        }
        try
        {
            if (options.Headless)
            {
                using var session = Prepare(options);
                try
                {
                    return RunHeadless(session);
                }
                catch (Exception fault)
                {
                    return session.Crashed(fault);
                }
            }
            // A picture that cannot be written is known now, not after the whole run.
            if (options.Screenshot is not null && WindowHost.ScreenshotProblem(options.Screenshot) is { } problem)
            {
                Console.Error.WriteLine($"{LaunchOptions.Program}: {problem}");
                return 1;
            }
            if (!WindowHost.DisplayAvailable())
            {
                Console.Error.WriteLine(WindowHost.NoDisplayMessage);
                return 2;
            }
            // An X display named but not there, or named in a form the window library cannot
            // parse, would bring it down with the whole process.
            string? unusable = null;
            using var x = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                          && Environment.GetEnvironmentVariable("DISPLAY") is { } display
                ? XDisplay.Connect(display, out unusable)
                : null;
            if (unusable is not null)
            {
                Console.Error.WriteLine($"{LaunchOptions.Program}: {unusable}; use --headless, or run under xvfb-run");
                return 2;
            }
            // The window takes most of an empty window's start to open; the data check and the
            // save folder, which need no window, are done on another core meanwhile.
            var starting = Task.Run(() => Prepare(options));
            try
            {
                return new WindowHost(starting, new WindowSettings(), options.Screenshot) { FrameShown = frameShown }.Run();
            }
            catch (Exception fault) when (fault is not LaunchError && starting.IsCompletedSuccessfully)
            {
                return starting.Result.Crashed(fault);
            }
            finally
            {
                if (starting.IsCompletedSuccessfully) starting.Result.Dispose();
            }
        }
        catch (LaunchError e)
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: {e.Message}");
            return 2;
        }
    }

    /// <summary>Everything of the start that needs no window, in an order that keeps the save safe.</summary>
    private static GameSession Prepare(LaunchOptions options)
    {
        // Every data file is checked before the save folder is touched: a slip in one must not
        // leave a half-started run behind in the player's progress.
        try
        {
            GameData.CheckAll();
        }
        catch (DataFileException e)
        {
            throw new LaunchError(e.Message);
        }
        return new GameSession(options);
    }

    /// <summary>No window and no sound: fixed 1/60 s frames as fast as the machine goes, the
    /// widgets laid out on the 1280×720 reference screen so their shortcuts still press them.</summary>
    public static int RunHeadless(GameSession session)
    {
        session.Engine.Services = new HeadlessServices();
        session.Start();
        while (!session.Finished) session.Frame(HeadlessHost.DefaultFrameSeconds);
        // The run's saves are on the disk when it is over, not only once the session is let go.
        session.Engine.Store.Flush();
        return session.ExitStatus;
    }
}
