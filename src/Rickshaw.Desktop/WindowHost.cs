using Raylib_cs;
using Rickshaw.Desktop.Audio;
using Rickshaw.Desktop.Input;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Ui;
using Camera = Rickshaw.Platform.Rendering.Camera;
using Image = Rickshaw.Platform.Ui.Image;

namespace Rickshaw.Desktop;

/// <summary>How the window runs: the player's defaults, or the benchmark's uncapped frames.</summary>
/// <param name="AdaptiveResolution">Lets the 3D view drop below the window's resolution while frames run long.</param>
public sealed record WindowSettings(int Width = 1280, int Height = 720, int TargetFps = 60, bool VSync = true, bool Resizable = true, bool AdaptiveResolution = true);

/// <summary>
/// The native window: each frame runs the engine on the real frame time, feeds the widgets the
/// pointer, then draws the minimap camera into its texture, the main camera to the screen and the
/// widgets over it. Closing the window or the game's quit ends the run.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Rickshaw Rounds";
    /// <summary>A stall (a scene load, a debugger) counts as this much time at most, so nothing leaps.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly GameSession _session;
    private readonly WindowSettings _settings;
    private readonly string? _screenshot;

    public WindowHost(GameSession session, WindowSettings settings, string? screenshot)
    {
        _session = session;
        _settings = settings;
        _screenshot = screenshot;
    }

    /// <summary>Called after each frame is shown with its draw calls; the benchmark times frames with it.</summary>
    public Action<int>? FrameShown { get; set; }

    /// <summary>The line printed when no window can be opened here.</summary>
    public const string NoDisplayMessage = $"{LaunchOptions.Program}: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless, or run under xvfb-run";

    public static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Runs until the window closes or the session is finished; returns the exit status.</summary>
    public int Run()
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_settings.Width, _settings.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{LaunchOptions.Program}: the window could not be opened on this display; use --headless, or run under xvfb-run");
            return 2;
        }
        FitToMonitor();
        try
        {
            return Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // A window larger than a small monitor would hide the HUD's edges; the HUD scales, so shrink it.
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height) = WindowFit.Size(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), monitorWidth, monitorHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((monitorWidth - width) / 2, (monitorHeight - height) / 2);
    }

    private int Loop()
    {
        var engine = _session.Engine;
        // Frames are paced here rather than by raylib, so the frame's own work can be timed apart from the wait.
        Raylib.SetTargetFPS(0);
        var period = _settings.TargetFps > 0 ? 1.0 / _settings.TargetFps : 0;
        // Escape pauses the game; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);

        using var fonts = new Fonts(engine.Log);
        using var scene3d = new SceneRenderer(engine.Log);
        var widgets = new UiRenderer(fonts);
        var layout = new UiLayout();
        var pointer = new UiPointer();
        var services = new DesktopServices(engine.Log);
        var audio = RaylibAudio.Open(engine.Log);
        var minimap = new MinimapTarget();
        var view = new SceneTarget(_settings.AdaptiveResolution);
        var backdrop = new VeiledView();
        try
        {
            engine.Services = services;
            engine.IsDrawn = true;
            engine.Audio = audio;
            engine.Input.Source = new DesktopInput(DesktopSettings.Load(_session.SaveFolderPath, engine.Log).Bindings, engine.Input);
            _session.QuitRequested = () => services.QuitRequested;
            _session.Start();

            while (true)
            {
                var started = Raylib.GetTime();
                var closing = Raylib.WindowShouldClose();
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                if (!closing)
                {
                    var dt = _session.FramesRun == 0 ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
                    _session.Frame(dt);
                }
                var scene = engine.ActiveScene!;
                // One layout serves the pointer and the drawing. What a press changes shows next
                // frame: loads and destroys wait for the frame's end anyway, so nothing drawn is gone.
                layout.Build(scene, width, height);
                if (!closing) pointer.Update(engine, layout);
                (audio as RaylibAudio)?.Update();
                scene3d.BeginFrame();
                var last = closing || _session.Finished;

                // Under a dialog's veil the view is drawn into a texture and copied out (see VeiledView).
                var veil = VeiledView.VeilIndex(layout);
                var still = engine.Time.TimeScale == 0;
                if (veil >= 0 && !still && !VeiledView.Dims(layout, veil)) veil = -1;
                if (veil < 0 || !still) backdrop.Forget();
                if (veil >= 0 && backdrop.Holds(scene, layout, veil))
                {
                    Raylib.BeginDrawing();
                    backdrop.Present(layout, veil);
                    widgets.Draw(layout, pointer, minimap.Last, veil + 1, layout.Placed.Count);
                }
                else
                {
                    scene3d.Prepare(scene, Raylib.GetTime());
                    var minimapTexture = minimap.Draw(scene3d, layout);
                    var main = scene3d.TopCamera(CameraTarget.Screen);
                    var scaled = main is not null ? view.Render(scene3d, main, width, height) : null;
                    void DrawUnder()
                    {
                        if (scaled is { } texture) view.Present(texture, width, height);
                        else if (main is not null) scene3d.DrawCamera(main, width, height);
                        else Raylib.ClearBackground(new Color(20, 22, 28, 255));
                    }
                    if (veil >= 0)
                    {
                        var under = VeiledView.Dims(layout, veil) ? veil : veil + 1;
                        backdrop.Capture(scene, layout, veil, keep: still, () =>
                        {
                            DrawUnder();
                            widgets.Draw(layout, pointer, minimapTexture, 0, under);
                        });
                        Raylib.BeginDrawing();
                        backdrop.Present(layout, veil);
                        widgets.Draw(layout, pointer, minimapTexture, veil + 1, layout.Placed.Count);
                    }
                    else
                    {
                        Raylib.BeginDrawing();
                        DrawUnder();
                        widgets.Draw(layout, pointer, minimapTexture);
                    }
                }
                if (last && _screenshot is not null && !SaveScreenshot(_screenshot, engine.Log)) return 1;
                Raylib.EndDrawing();
                var worked = Raylib.GetTime() - started;
                view.Adjust(worked, Raylib.GetTime());
                FrameShown?.Invoke(scene3d.DrawCalls);
                if (last) return _session.ExitStatus;
                if (worked < period) Raylib.WaitTime(period - worked);
            }
        }
        finally
        {
            backdrop.Dispose();
            view.Dispose();
            minimap.Dispose();
            if (audio is IDisposable disposable) disposable.Dispose();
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

    /// <summary>
    /// Where the main camera draws: the window itself at full resolution, else a smaller texture
    /// (see <see cref="ResolutionScale"/>) stretched over the window. The widgets stay sharp at the
    /// window's resolution either way.
    /// </summary>
    private sealed class SceneTarget(bool adaptive) : IDisposable
    {
        private readonly ResolutionScale _scale = new(adaptive);
        private RenderTexture2D _target;
        private bool _loaded;

        /// <summary>Draws the camera into the scaled texture and returns it, or null at full resolution.</summary>
        public Texture2D? Render(SceneRenderer renderer, Camera camera, int width, int height)
        {
            if (_scale.Value >= 1f) return null;
            var w = Math.Max(1, (int)(width * _scale.Value));
            var h = Math.Max(1, (int)(height * _scale.Value));
            if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
            {
                Dispose();
                _target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _loaded = true;
            }
            Raylib.BeginTextureMode(_target);
            renderer.DrawCamera(camera, w, h);
            Raylib.EndTextureMode();
            return _target.Texture;
        }

        public void Present(Texture2D texture, int width, int height) =>
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Color.White);

        public void Adjust(double workSeconds, double now) => _scale.Update(workSeconds, now);

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }

    /// <summary>
    /// The view under a dialog's veil (a see-through panel over the whole window). Blending a veil
    /// over the whole window is the dearest thing a software renderer draws, dearer than the town:
    /// instead the 3D view and the widgets under the veil are drawn into a texture and copied out
    /// without blending, darkened on the way when the veil is black (which is what blending a black
    /// veil does), with the veil itself drawn into the texture otherwise. While the game stands
    /// still (time scale 0) nothing under the veil changes, so the texture is drawn once and only
    /// copied out after that.
    /// </summary>
    private sealed class VeiledView : IDisposable
    {
        private RenderTexture2D _target;
        private bool _loaded;
        private bool _holding;
        private int _signature;

        /// <summary>The last see-through panel covering the whole window, as an index into the
        /// layout's placed widgets, or -1.</summary>
        public static int VeilIndex(UiLayout layout)
        {
            var placed = layout.Placed;
            var window = layout.Window;
            for (var i = placed.Count - 1; i >= 0; i--)
            {
                var (widget, rect) = placed[i];
                if (widget is Panel { Color.A: > 0 and < 255 } && rect.X <= 0 && rect.Y <= 0
                    && rect.Right >= window.Width && rect.Bottom >= window.Height) return i;
            }
            return -1;
        }

        /// <summary>Whether the veil is black, so the copy can darken instead of drawing it.</summary>
        public static bool Dims(UiLayout layout, int veil) => layout.Placed[veil].Widget.Color is { R: 0, G: 0, B: 0 };

        /// <summary>Whether the texture kept from a still frame shows what is under the veil now.</summary>
        public bool Holds(Rickshaw.Platform.Scenes.Scene scene, UiLayout layout, int veil) =>
            _holding && Signature(scene, layout, veil) == _signature;

        /// <param name="keep">Keep the picture for the frames after (the game stands still).</param>
        public void Capture(Rickshaw.Platform.Scenes.Scene scene, UiLayout layout, int veil, bool keep, Action draw)
        {
            var w = (int)layout.Window.Width;
            var h = (int)layout.Window.Height;
            if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
            {
                Dispose();
                _target = Raylib.LoadRenderTexture(w, h);
                _loaded = true;
            }
            Raylib.BeginTextureMode(_target);
            draw();
            Raylib.EndTextureMode();
            _signature = Signature(scene, layout, veil);
            _holding = keep;
        }

        public void Present(UiLayout layout, int veil)
        {
            var shade = Dims(layout, veil) ? (byte)(255 - layout.Placed[veil].Widget.Color.A) : (byte)255;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            var t = _target.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, layout.Window.Width, layout.Window.Height),
                System.Numerics.Vector2.Zero, 0, new Color(shade, shade, shade, (byte)255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        public void Forget() => _holding = false;

        /// <summary>What the widgets under the veil show, and where; the 3D view does not move while time stands still.</summary>
        private static int Signature(Rickshaw.Platform.Scenes.Scene scene, UiLayout layout, int veil)
        {
            var hash = new HashCode();
            hash.Add(scene);
            hash.Add(layout.Window);
            var placed = layout.Placed;
            for (var i = 0; i <= veil; i++)
            {
                var (widget, rect) = placed[i];
                hash.Add(widget);
                hash.Add(rect);
                hash.Add(widget.Color);
                switch (widget)
                {
                    case TextLabel label: hash.Add(label.Text); break;
                    case Image image: hash.Add(image.FillAmount); hash.Add(image.Picture); break;
                    case Button button: hash.Add(button.Label); hash.Add(button.Interactable); break;
                    case Slider slider: hash.Add(slider.Value); break;
                }
            }
            return hash.ToHashCode();
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _loaded = false;
            _holding = false;
        }
    }

    /// <summary>The texture the minimap camera draws into, sized to the widget that shows it.
    /// It is redrawn every other frame: a map moves slowly, and the second pass over the town is
    /// a fair share of a frame on a software renderer.</summary>
    private sealed class MinimapTarget : IDisposable
    {
        private RenderTexture2D _target;
        private bool _loaded;
        private long _frame;

        /// <summary>What was drawn last, for frames that do not draw the map again.</summary>
        public Texture2D? Last => _loaded ? _target.Texture : null;

        public Texture2D? Draw(SceneRenderer renderer, UiLayout layout)
        {
            UiRect? shown = null;
            foreach (var (widget, rect) in layout.Placed)
                if (widget is Image { ShowsMinimap: true }) { shown = rect; break; }
            if (shown is not { } r || r.Width < 2 || r.Height < 2) return null;
            var camera = renderer.TopCamera(CameraTarget.Minimap);
            if (camera is null) return null;
            var w = Math.Min(1024, (int)MathF.Ceiling(r.Width));
            var h = Math.Min(1024, (int)MathF.Ceiling(r.Height));
            var fresh = !_loaded || _target.Texture.Width != w || _target.Texture.Height != h;
            if (fresh)
            {
                Dispose();
                _target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _loaded = true;
            }
            if (!fresh && _frame++ % 2 == 1) return _target.Texture;
            Raylib.BeginTextureMode(_target);
            renderer.DrawCamera(camera, w, h);
            Raylib.EndTextureMode();
            return _target.Texture;
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }
}
