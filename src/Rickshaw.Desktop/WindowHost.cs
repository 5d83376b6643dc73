using Raylib_cs;
using Rickshaw.Desktop.Audio;
using Rickshaw.Desktop.Input;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Desktop;

/// <summary>How the window runs: the player's settings, or the benchmark's uncapped frames.</summary>
/// <param name="TargetFps">The most frames a second (0: uncapped); null follows the player's frame cap.</param>
/// <param name="VSync">Whether frames wait for the screen's refresh; null follows the player's setting.</param>
/// <param name="AdaptiveResolution">Lets the 3D view drop below the window's resolution while frames run long.</param>
public sealed record WindowSettings(int Width = 1280, int Height = 720, int? TargetFps = null, bool? VSync = null, bool Resizable = true, bool AdaptiveResolution = true);

/// <summary>
/// The native window: each frame runs the frame step on the real frame time and the window's size
/// (update), draws it (see <see cref="FrameDrawer"/>) and shows it (present). Closing the window
/// or the game's quit ends the run.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Rickshaw Rounds";
    /// <summary>A stall (a scene load, a debugger) counts as this much time at most, so nothing leaps.</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>How long a reason the game cannot start stays in the window, unless a key dismisses it.</summary>
    private const double StartProblemSeconds = 6;

    private readonly Task<GameSession> _starting;
    private readonly WindowSettings _settings;
    private readonly string? _screenshot;

    public WindowHost(GameSession session, WindowSettings settings, string? screenshot) : this(Task.FromResult(session), settings, screenshot)
    {
    }

    /// <param name="starting">The session being made on another core; the window opens meanwhile.
    /// A <see cref="LaunchError"/> it ends with comes out of <see cref="Run"/> once the window is closed again.</param>
    public WindowHost(Task<GameSession> starting, WindowSettings settings, string? screenshot)
    {
        _starting = starting;
        _settings = settings;
        _screenshot = screenshot;
    }

    /// <summary>Called after each frame is shown with what its 3D views drew; the benchmark times frames with it.</summary>
    public Action<DrawFigures>? FrameShown { get; set; }

    /// <summary>For the sound harness: stands between the game and the sound card's mixer once it is
    /// opened (to note what the game plays, and when); the window still steers the mixer itself.</summary>
    internal Func<IAudioBackend, IAudioBackend>? AudioOpened { get; set; }

    /// <summary>The raylib calls the frame is drawn with: the game's own, passed straight on,
    /// unless the floor benchmark hands in ones that also write them down.</summary>
    internal IGfx Drawing { get; init; } = new LiveGfx();

    /// <summary>Wraps the game's frame from outside: the floor benchmark records its drawing and
    /// replays it in its place. Null runs the game's frame as it is.</summary>
    internal Func<IWindowFrame, IWindowFrame>? WrapFrame { get; set; }

    /// <summary>The line printed when no window can be opened here.</summary>
    public const string NoDisplayMessage = $"{LaunchOptions.Program}: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless, or run under xvfb-run";

    public static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Whether a local X server has its socket for <paramref name="display"/> (":0",
    /// "unix:1.0"); true for a display on another host, which is left to the window library. Only
    /// the socket's file is looked at: a connection made and closed before the window's own has
    /// a lone X server (xvfb-run's) start afresh, and the window took a fifth longer to open.</summary>
    public static bool XServerListening(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0 || display[..colon] is not ("" or "unix")) return true;
        var number = display[(colon + 1)..].Split('.')[0];
        return number.Length == 0 || !number.All(char.IsAsciiDigit) || File.Exists($"/tmp/.X11-unix/X{number}");
    }

    /// <summary>Runs until the window closes or the session is finished; returns the exit status.</summary>
    public int Run()
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        // What start-up needs and no window does is done on other cores while the window opens
        // (opening it is most of an empty window's start-up): the sound device and its clips, the
        // session's start up to its first scene, and the fonts.
        // The native libraries' environment is set before any other thread could read it.
        SoftwareRenderer.ChooseThreads();
        RaylibAudio.ChooseLatency();
        var sound = Task.Run(RaylibAudio.Prepare);
        var started = Task.Run(() => StartSession(_starting.GetAwaiter().GetResult(), sound, AudioOpened));
        var fonts = Task.Run(() => Fonts.Locate(Fonts.Folder));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_settings.VSync ?? true) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_settings.Width, _settings.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: the window could not be opened on this display; use --headless, or run under xvfb-run");
            // The start on the other core may be writing the settings: it finishes before the program ends.
            Task.WaitAny(started);
            if (started.IsCompletedSuccessfully) started.Result.Desktop.File.Dispose();
            return 2;
        }
        FitToMonitor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var icon = AppIcon.Paint();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        try
        {
            GameSession session;
            try
            {
                session = _starting.GetAwaiter().GetResult();
            }
            catch (LaunchError e)
            {
                // The terminal may be nowhere to be seen: the window says why it goes, too.
                ScreenNotice.ShowUntilDismissed($"{LaunchOptions.Program}: {e.Message}", StartProblemSeconds);
                throw;
            }
            return Loop(session, started, fonts.GetAwaiter().GetResult());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // A window larger than a small monitor would hide the HUD's edges; the HUD scales, so it is
    // made smaller before it is ever asked of the window.
    internal static void FitToMonitor(int requestedWidth, int requestedHeight)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height) = WindowFit.Size(requestedWidth, requestedHeight, monitorWidth, monitorHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((monitorWidth - width) / 2, (monitorHeight - height) / 2);
    }

    /// <summary>What the window loop takes over from the start: the player's settings and the sound.</summary>
    private sealed record Started(DesktopSettings Desktop, IAudioBackend Audio);

    /// <summary>The session's start up to its first scene, none of which needs the window. (The
    /// controls are made once the window is there: their raw clicks come through a second X
    /// connection, which is not opened beside the window's own while that one is being set up.)</summary>
    private static Started StartSession(GameSession session, Task<PreparedSound> sound, Func<IAudioBackend, IAudioBackend>? between)
    {
        var engine = session.Engine;
        // A settings save (a panel closed, a key rebound) must not hold a frame up on the disk.
        var desktop = DesktopSettings.Load(session.SaveFolderPath, engine.Log, inBackground: true);
        engine.Settings = desktop.Player;
        var audio = RaylibAudio.Open(engine.Log, engine.Settings, sound.GetAwaiter().GetResult());
        engine.Services = new DesktopServices(engine.Log);
        engine.IsDrawn = true;
        engine.Audio = between?.Invoke(audio) ?? audio;
        session.Start();
        return new Started(desktop, audio);
    }

    private int Loop(GameSession session, Task<Started> ready, FontFiles fontFiles)
    {
        // Init: the drawer and the controls; the font atlases become textures while the session's
        // start goes on on the other core.
        var engine = session.Engine;
        using var drawer = new FrameDrawer(Drawing, engine.Log, _settings.AdaptiveResolution, fontFiles);
        using var rawClicks = XRawClicks.Open(engine.Log, Environment.GetEnvironmentVariable("DISPLAY"));
        while (!ready.IsCompleted && drawer.MakeNextFontTexture()) { }
        var (desktop, audio) = ready.GetAwaiter().GetResult();
        using var _ = audio as IDisposable;
        // Last settings saves reach the disk before the run ends, a crash's included.
        using var settingsSaves = desktop.File;
        session.Step.Layout.Measure = drawer.TextMeasure;
        var game = new GameFrame(session, drawer, desktop, audio as RaylibAudio, rawClicks, _settings.VSync);
        var frame = WrapFrame?.Invoke(game) ?? game;
        // Frames are paced here rather than by raylib, so the frame's own work can be timed apart from the wait.
        Raylib.SetTargetFPS(0);
        // Escape pauses the game; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var smallest = (PlayerSettings.MinWidth, PlayerSettings.MinHeight);
        Raylib.SetWindowMinSize(smallest.MinWidth, smallest.MinHeight);
        var monitor = Raylib.GetCurrentMonitor();
        var (maxWidth, maxHeight) = WindowFit.Limit(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowMaxSize(maxWidth, maxHeight);
        using var resizes = XResizeGuard.Open(engine.Log, Environment.GetEnvironmentVariable("DISPLAY"));

        var pacer = new PresentPacer();
        var software = SoftwareRenderer.Draws();
        while (true)
        {
            try
            {
                if (RunFrame() is { } status) return status;
            }
            catch (Exception fault) when (engine.CrashReports is not null)
            {
                var status = session.Crashed(fault);
                ShowFault(drawer, engine.CrashReports.WrittenPath);
                return status;
            }
        }

        // One frame of the window; the exit status once it is the last.
        int? RunFrame()
        {
            // A window made larger than that by hand or by a script (there may be no window manager
            // to hold it to the hint) would have the renderer ask for buffers the graphics library
            // cannot make, and it crashes the process. On X the resize is asked of the game and
            // carried out held to the bounds; elsewhere it is brought back before the next frame is drawn.
            resizes?.Apply(smallest, (maxWidth, maxHeight));
            if (Raylib.IsWindowResized() && (Raylib.GetScreenWidth() > maxWidth || Raylib.GetScreenHeight() > maxHeight))
            {
                Raylib.SetWindowSize(Math.Min(Raylib.GetScreenWidth(), maxWidth), Math.Min(Raylib.GetScreenHeight(), maxHeight));
                Raylib.PollInputEvents();
                return null;
            }
            var fps = _settings.TargetFps ?? engine.Settings.FrameCap;
            Wait(pacer.WaitBeforeWork(Raylib.GetTime(), fps));
            var started = Raylib.GetTime();
            var closing = Raylib.WindowShouldClose();
            // Frame: one frame step on the real frame time and the window's size.
            if (!closing)
            {
                var seconds = session.FramesRun == 0 ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
                frame.Update(seconds, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            var last = closing || session.Finished;
            // Draw.
            frame.Draw();
            if (last && _screenshot is not null && !SaveScreenshot(_screenshot, engine.Log)) return 1;
            // End: present when the frame's period is up. On the software renderer the frame is
            // rasterised first, so the present that waits for the period is a bare copy.
            if (software && fps > 0)
            {
                Rlgl.DrawRenderBatchActive();
                SoftwareRenderer.Finish();
            }
            var held = pacer.WaitBeforePresent(Raylib.GetTime(), fps);
            Wait(held);
            var presenting = Raylib.GetTime();
            Raylib.EndDrawing();
            var presented = Raylib.GetTime();
            var worked = presented - started - held;
            pacer.Presented(presenting - started - held, presenting, presented);
            frame.Shown(worked);
            FrameShown?.Invoke(drawer.Figures);
            return last ? session.ExitStatus : null;
        }
    }

    private static void Wait(double seconds)
    {
        if (seconds > 0) Raylib.WaitTime(seconds);
    }

    /// <summary>Shows why the game stopped until a key or a click, the window's close, or a minute.</summary>
    private static void ShowFault(FrameDrawer drawer, string? report)
    {
        string[] lines =
        [
            "Rickshaw Rounds stopped on an unexpected fault.",
            report is null ? "No report could be written; the log beside your save has the details." : "A report for a bug report was written to:",
            report ?? "",
            "Your progress up to the last completed level is saved.",
            "Press any key or close the window.",
        ];
        var until = Raylib.GetTime() + 60;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
        {
            drawer.DrawFault(lines, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
        }
    }

    /// <summary>Why a screenshot cannot be written at <paramref name="path"/> (its folder cannot
    /// be made, or the file cannot be created there), or null when it can. Makes the folder and
    /// leaves no file behind.</summary>
    public static string? ScreenshotProblem(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (Directory.Exists(full)) return $"cannot write the screenshot to {full}: it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the screenshot to {full}: {e.Message}";
        }
    }

    /// <summary>Reads back the finished frame and writes it at exactly <paramref name="path"/>
    /// (raylib's own screenshot call keeps only the file name and writes to the working folder).</summary>
    private static bool SaveScreenshot(string path, Rickshaw.Platform.Logging.GameLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        // Checked before the run; checked again in case the folder went away meanwhile.
        if (ScreenshotProblem(full) is { } problem)
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: {problem}");
            log.Error(problem);
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Console.Error.WriteLine($"{LaunchOptions.Program}: could not write the screenshot to {full}");
        log.Error($"could not write the screenshot to {full}");
        return false;
    }
}
