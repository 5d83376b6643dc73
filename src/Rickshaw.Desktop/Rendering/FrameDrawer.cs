using Raylib_cs;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;
using Camera = Rickshaw.Platform.Rendering.Camera;
using Image = Rickshaw.Platform.Ui.Image;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Draws one frame of the window: the minimap camera into its texture, the main camera to the
/// screen (or into a smaller texture stretched over it while frames run long), and the widgets
/// over it as the frame step laid them out.
/// </summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly IGfx _gfx;
    private readonly Fonts _fonts;
    private readonly SceneRenderer _scene3d;
    private readonly UiRenderer _widgets;
    private readonly MinimapTarget _minimap;
    private readonly SceneTarget _view;
    private readonly VeiledView _backdrop;

    /// <param name="gfx">The raylib calls everything in the frame is drawn with.</param>
    public FrameDrawer(IGfx gfx, GameLog log, bool adaptiveResolution, FontFiles fontFiles)
    {
        _gfx = gfx;
        _fonts = new Fonts(fontFiles, log);
        _scene3d = new SceneRenderer(gfx, log);
        _widgets = new UiRenderer(gfx, _fonts);
        _minimap = new MinimapTarget(gfx);
        _view = new SceneTarget(gfx, adaptiveResolution, SoftwareRenderer.Draws());
        _backdrop = new VeiledView(gfx);
    }

    /// <summary>Makes one more font atlas a texture ahead of its first use; false once all are.</summary>
    public bool MakeNextFontTexture() => _fonts.MakeNextTexture();

    /// <summary>How wide the widgets' text is drawn: the layout sizes the cards that fit their text by it.</summary>
    public ITextMeasure TextMeasure => _widgets.Measure;

    /// <summary>What the last frame's 3D views drew.</summary>
    public DrawFigures Figures => _scene3d.Figures;

    /// <summary>Begins the window's drawing and draws the frame into it; the host presents it.
    /// <paramref name="timeStands"/>: the game's time scale is 0, so nothing in the 3D view moves.</summary>
    public void Draw(Scene scene, UiLayout layout, UiPointer pointer, bool timeStands)
    {
        var width = (int)layout.Window.Width;
        var height = (int)layout.Window.Height;
        _scene3d.BeginFrame();
        _widgets.BeginFrame();
        if (scene.FramesRun == 0)
        {
            // Loaded at the end of this frame and not started yet: its cameras and vehicle are not
            // placed, its intro objects not hidden. One plain frame instead of that picture.
            _gfx.BeginDrawing();
            _gfx.ClearBackground(new Color(20, 22, 28, 255));
            return;
        }

        // Under a dialog's veil the view is drawn into a texture and copied out (see VeiledView).
        var veil = VeiledView.VeilIndex(layout);
        if (veil >= 0 && !timeStands && !VeiledView.Dims(layout, veil)) veil = -1;
        if (veil < 0 || !timeStands) _backdrop.Forget();
        if (veil >= 0 && _backdrop.Holds(scene, layout, veil))
        {
            _gfx.BeginDrawing();
            _backdrop.Present(layout, veil);
            _widgets.Draw(layout, pointer, _minimap.Last, veil + 1, layout.Placed.Count);
            return;
        }

        _scene3d.Prepare(scene, Raylib.GetTime());
        var minimapTexture = _minimap.Draw(_scene3d, layout);
        var main = _scene3d.TopCamera(CameraTarget.Screen);
        var scaled = main is not null ? _view.Render(_scene3d, main, width, height) : null;
        if (veil >= 0)
        {
            var under = VeiledView.Dims(layout, veil) ? veil : veil + 1;
            _backdrop.BeginCapture(layout);
            DrawView(main, scaled, width, height);
            _widgets.Draw(layout, pointer, minimapTexture, 0, under);
            _backdrop.EndCapture(scene, layout, veil, keep: timeStands);
            _gfx.BeginDrawing();
            _backdrop.Present(layout, veil);
            _widgets.Draw(layout, pointer, minimapTexture, veil + 1, layout.Placed.Count);
        }
        else
        {
            _gfx.BeginDrawing();
            DrawView(main, scaled, width, height);
            _widgets.Draw(layout, pointer, minimapTexture);
        }
        // A frame drawn without a camera has not waited for its gather; the next step reads what it sets.
        _scene3d.FinishGather();
    }

    /// <summary>A strip along the bottom of the window over everything else, for what the player
    /// must read whatever the game shows: where a fault's report was written.</summary>
    public void DrawNotice(string line, int width, int height)
    {
        var size = Math.Clamp(height / 40f, 14f, 24f);
        var strip = new Rectangle(0, height - size * 2.2f, width, size * 2.2f);
        _gfx.DrawRectangleRec(strip, new Color(120, 24, 24, 235));
        _gfx.DrawTextEx(_fonts.For(bold: false, size), line, new System.Numerics.Vector2(size, strip.Y + size * 0.6f), size, 0, Color.White);
    }

    /// <summary>The last screen of a run a fault ended: what happened and where the report is.</summary>
    public void DrawFault(string[] lines, int width, int height)
    {
        _gfx.BeginDrawing();
        _gfx.ClearBackground(new Color(24, 26, 34, 255));
        var size = Math.Clamp(height / 30f, 14f, 30f);
        var y = height * 0.3f;
        for (var i = 0; i < lines.Length; i++, y += size * 1.6f)
            _gfx.DrawTextEx(_fonts.For(bold: i == 0, size), lines[i], new System.Numerics.Vector2(size * 2, y), size, 0, i == 0 ? new Color(255, 200, 40, 255) : Color.White);
    }

    // A method, not a lambda over the frame's locals: a closure would be garbage every frame.
    private void DrawView(Camera? main, RenderTarget? scaled, int width, int height)
    {
        if (scaled is not null)
        {
            // The view is opaque: copied without blending, the window's pixels are not read back.
            _gfx.DrawRenderBatchActive();
            _gfx.ColorBlend(false);
            scaled.Show(width, height, Color.White);
            _gfx.DrawRenderBatchActive();
            _gfx.ColorBlend(true);
        }
        else if (main is not null) _scene3d.DrawCamera(main, width, height);
        else _gfx.ClearBackground(new Color(20, 22, 28, 255));
    }

    /// <summary>Draws the 3D view in the player's chosen quality and at most at their chosen resolution.</summary>
    public void Follow(PlayerSettings settings)
    {
        _scene3d.Quality = settings.Quality;
        _view.Cap = settings.ResolutionScale;
    }

    /// <summary>Tells the adaptive resolution how long the frame's own work took.</summary>
    public void FrameWorked(double workSeconds, double now) => _view.Adjust(workSeconds, now);

    public void Dispose()
    {
        _backdrop.Dispose();
        _view.Dispose();
        _minimap.Dispose();
        _scene3d.Dispose();
        _fonts.Dispose();
    }

    /// <summary>
    /// Where the main camera draws: the window itself at full resolution, else a smaller texture
    /// (see <see cref="ResolutionScale"/>) stretched over the window. The widgets stay sharp at the
    /// window's resolution either way.
    /// </summary>
    /// <param name="software">The window draws on a software renderer: with the adaptive resolution
    /// on, a big window's view keeps to <see cref="ResolutionScale.SoftwarePixels"/>.</param>
    private sealed class SceneTarget(IGfx gfx, bool adaptive, bool software) : IDisposable
    {
        private readonly ResolutionScale _scale = new(adaptive);
        private readonly RenderTarget _target = new(gfx, smooth: true);

        /// <summary>The most of the window's resolution the view is drawn at, as the player chose.</summary>
        public float Cap { get; set; } = 1f;

        /// <summary>Draws the camera into the scaled texture and returns it, or null at full resolution.</summary>
        public RenderTarget? Render(SceneRenderer renderer, Camera camera, int width, int height)
        {
            var scale = MathF.Min(_scale.Value, Cap);
            if (adaptive && software) scale = MathF.Min(scale, ResolutionScale.Within(ResolutionScale.SoftwarePixels, width, height));
            if (scale >= 1f) return null;
            var w = Math.Max(1, (int)(width * scale));
            var h = Math.Max(1, (int)(height * scale));
            _target.Fit(w, h);
            _target.Begin();
            renderer.DrawCamera(camera, w, h);
            _target.End();
            return _target;
        }

        public void Adjust(double workSeconds, double now) => _scale.Update(workSeconds, now);

        public void Dispose() => _target.Dispose();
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
    private sealed class VeiledView(IGfx gfx) : IDisposable
    {
        private readonly RenderTarget _target = new(gfx, smooth: false);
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
        public bool Holds(Scene scene, UiLayout layout, int veil) =>
            _holding && Signature(scene, layout, veil) == _signature;

        /// <summary>What is drawn from here to <see cref="EndCapture"/> goes into the texture.</summary>
        public void BeginCapture(UiLayout layout)
        {
            _target.Fit((int)layout.Window.Width, (int)layout.Window.Height);
            _target.Begin();
        }

        /// <param name="keep">Keep the picture for the frames after (the game stands still).</param>
        public void EndCapture(Scene scene, UiLayout layout, int veil, bool keep)
        {
            _target.End();
            _signature = Signature(scene, layout, veil);
            _holding = keep;
        }

        public void Present(UiLayout layout, int veil)
        {
            var shade = Dims(layout, veil) ? (byte)(255 - layout.Placed[veil].Widget.Color.A) : (byte)255;
            gfx.DrawRenderBatchActive();
            gfx.ColorBlend(false);
            _target.Show(layout.Window.Width, layout.Window.Height, new Color(shade, shade, shade, (byte)255));
            gfx.DrawRenderBatchActive();
            gfx.ColorBlend(true);
        }

        public void Forget() => _holding = false;

        /// <summary>What the widgets under the veil show, and where; the 3D view does not move while time stands still.</summary>
        private static int Signature(Scene scene, UiLayout layout, int veil)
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
            _target.Dispose();
            _holding = false;
        }
    }

    /// <summary>The texture the minimap camera draws into, sized to the widget that shows it, every
    /// frame: the town's static scenery comes from tiles drawn once (see <see cref="MapTiles"/>), so
    /// a frame draws only what moves on the map.</summary>
    private sealed class MinimapTarget(IGfx gfx) : IDisposable
    {
        private readonly RenderTarget _target = new(gfx, smooth: true);
        private readonly MapTiles _tiles = new(gfx);

        /// <summary>What was drawn last, for frames that do not draw the map again.</summary>
        public Texture2D? Last => _target.Loaded ? _target.Texture : null;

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
            _target.Fit(w, h);
            if (camera.Orthographic) renderer.PrepareMap(camera, w, h, _tiles);
            _target.Begin();
            if (camera.Orthographic) renderer.DrawMap(camera, w, h, _tiles);
            else renderer.DrawCamera(camera, w, h);
            _target.End();
            return _target.Texture;
        }

        public void Dispose()
        {
            _tiles.Dispose();
            _target.Dispose();
        }
    }
}
