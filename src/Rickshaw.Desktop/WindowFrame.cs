using Raylib_cs;
using Rickshaw.Desktop.Audio;
using Rickshaw.Desktop.Input;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Desktop;

/// <summary>One frame as the window runs it, between the frame's start and its present. The
/// window runs the game's (<see cref="GameFrame"/>); a benchmark may wrap that from outside to
/// record its drawing or draw something else in its place.</summary>
internal interface IWindowFrame
{
    /// <summary>The frame's update on the real frame time and the window's size.</summary>
    void Update(float seconds, int width, int height);

    /// <summary>Draws the frame, all but the present.</summary>
    void Draw();

    /// <summary>After the frame is presented: how long its own work took, in seconds.</summary>
    void Shown(double workedSeconds);
}

/// <summary>
/// The game's frame in the window: the player's display mode and a key being bound are taken up,
/// then the session runs its frame step, the sound follows, and the frame drawer draws what the
/// step laid out. What a press changed shows next frame: loads and destroys wait for the frame's
/// end anyway, so nothing drawn is gone.
/// </summary>
/// <param name="vsync">Whether frames wait for the screen's refresh whatever the player chose (a benchmark's), or null.</param>
internal sealed class GameFrame(GameSession session, FrameDrawer drawer, DesktopSettings desktop, RaylibAudio? audio, XRawClicks? rawClicks, bool? vsync = null) : IWindowFrame
{
    private readonly KeyCapture _rebinding = new();
    private DesktopInput _input = Controls(session, desktop, rawClicks);
    private int _displayApplied = -1;

    /// <summary>The keyboard and mouse as the player bound them. The session's start has loaded the
    /// first scene already: an autopilot sent straight into a level took the controls then, and keeps them.</summary>
    private static DesktopInput Controls(GameSession session, DesktopSettings desktop, XRawClicks? rawClicks)
    {
        var input = new DesktopInput(desktop.Bindings, session.Engine.Input, rawClicks);
        session.Engine.Input.Source ??= input;
        return input;
    }

    public void Update(float seconds, int width, int height)
    {
        var engine = session.Engine;
        _displayApplied = ApplyDisplay(engine.Settings, _displayApplied);
        if (_rebinding.Poll(desktop, _input))
        {
            var rebound = new DesktopInput(desktop.Bindings, engine.Input, rawClicks);
            if (engine.Input.Source == _input) engine.Input.Source = rebound;
            _input = rebound;
        }
        session.Frame(seconds, width, height);
        audio?.Update(Raylib.IsWindowFocused());
    }

    public void Draw()
    {
        var engine = session.Engine;
        drawer.Draw(engine.ActiveScene!, session.Step.Layout, session.Step.Pointer, engine.Time.TimeScale == 0);
        if ((FaultNotice(engine) ?? SaveProblem(engine)) is { } notice) drawer.DrawNotice(notice, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>How long the word that part of the save could not be read stays over the first screens.</summary>
    private const double SaveProblemSeconds = 10;
    private double _saveProblemUntil = -1;

    /// <summary>Told once, over the first screens: the save, or part of it, was kept aside, and why.</summary>
    private string? SaveProblem(Rickshaw.Platform.Engine engine)
    {
        if (engine.Store.ReadProblem is not { } problem) return null;
        if (_saveProblemUntil < 0) _saveProblemUntil = Raylib.GetTime() + SaveProblemSeconds;
        return Raylib.GetTime() < _saveProblemUntil ? problem : null;
    }

    public void Shown(double workedSeconds) => drawer.FrameWorked(workedSeconds, Raylib.GetTime());

    /// <summary>How long the window says that a fault was recorded, game running on.</summary>
    private const double FaultNoticeSeconds = 12;
    private string? _faultNotice;
    private double _faultNoticeUntil;

    /// <summary>The line telling the player a fault the game survived was recorded, while it shows.</summary>
    private string? FaultNotice(Rickshaw.Platform.Engine engine)
    {
        if (engine.CrashReports?.WrittenPath is not { } path) return null;
        if (_faultNotice is null)
        {
            _faultNotice = $"Something went wrong; the game goes on. A report for a bug report is in {path}";
            _faultNoticeUntil = Raylib.GetTime() + FaultNoticeSeconds;
        }
        return Raylib.GetTime() < _faultNoticeUntil ? _faultNotice : null;
    }

    /// <summary>Puts the window in the mode and size the player chose, and the 3D view in the
    /// chosen quality and resolution, once per change of the settings.</summary>
    private int ApplyDisplay(PlayerSettings settings, int applied)
    {
        if (settings.Version == applied) return applied;
        drawer.Follow(settings);
        var waits = vsync ?? settings.VSync;
        if (waits != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (waits) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (Raylib.IsWindowFullscreen() != settings.Fullscreen) Raylib.ToggleFullscreen();
        if (!settings.Fullscreen && (Raylib.GetScreenWidth() != settings.WindowWidth || Raylib.GetScreenHeight() != settings.WindowHeight))
        {
            WindowHost.FitToMonitor(settings.WindowWidth, settings.WindowHeight);
        }
        return settings.Version;
    }
}
