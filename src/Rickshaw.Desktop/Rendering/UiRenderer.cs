using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Ui;
using Image = Rickshaw.Platform.Ui.Image;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Draws the laid-out widgets in order: rounded panels with a soft drop shadow, text with a
/// shadow where it sits on the 3D view, images (flat, a built-in picture, or the minimap) cut by
/// their fill, sliders and buttons with hover, pressed and disabled looks.
/// </summary>
internal sealed class UiRenderer
{
    private static readonly Color Shadow = new(0, 0, 0, 70);
    private static readonly Color TextShadow = new(0, 0, 0, 140);
    private static readonly Color Frame = new(24, 28, 36, 230);
    private static readonly Color FocusColor = new(255, 196, 0, 255);

    private readonly IGfx _gfx;
    private readonly Pictures _pictures;
    private readonly Fonts _fonts;
    private readonly Dictionary<Widget, WrappedText> _wrapped = new();
    /// <summary>Counts frames, so laid text can tell whether its widget is still drawn.</summary>
    private int _frame;

    public UiRenderer(IGfx gfx, Fonts fonts)
    {
        _gfx = gfx;
        _pictures = new Pictures(gfx);
        _fonts = fonts;
        Measure = new FontMeasure(fonts);
    }

    /// <summary>How wide text is drawn with these fonts.</summary>
    public ITextMeasure Measure { get; }

    private sealed class FontMeasure(Fonts fonts) : ITextMeasure
    {
        public float Width(string text, float fontSize, bool bold) => Raylib.MeasureTextEx(fonts.For(bold, fontSize), text, fontSize, 0).X;
    }

    private sealed class WrappedText
    {
        public string Text = "";
        public float Size, Width;
        public bool Bold;
        /// <summary>The last frame its widget was drawn in.</summary>
        public int Drawn;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
    }

    /// <summary>Forgets the laid text of widgets the last frame did not draw. A widget holds its
    /// scene object and so its whole scene: kept past a scene change, the cache would keep every
    /// scene left behind alive.</summary>
    public void BeginFrame()
    {
        foreach (var (widget, laid) in _wrapped)
            if (laid.Drawn != _frame) _wrapped.Remove(widget);
        _frame++;
    }

    public void Draw(UiLayout layout, UiPointer pointer, Texture2D? minimap) =>
        Draw(layout, pointer, minimap, 0, layout.Placed.Count);

    /// <summary>Draws the placed widgets from index <paramref name="first"/> up to (not including) <paramref name="end"/>.</summary>
    public void Draw(UiLayout layout, UiPointer pointer, Texture2D? minimap, int first, int end)
    {
        var placed = layout.Placed;
        for (var i = first; i < end; i++)
        {
            var (widget, rect) = placed[i];
            var scale = placed[i].Scale;
            switch (widget)
            {
                case Panel panel: DrawPanel(panel, rect, scale); break;
                case TextLabel label: DrawLabel(label, rect, scale); break;
                case Image image: DrawImage(image, rect, scale, minimap); break;
                case Slider slider: DrawSlider(slider, rect, scale, pointer); break;
                case Button button: DrawButton(button, rect, scale, pointer); break;
            }
        }
    }

    private static Rectangle R(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
    private static Color C(Rgba c) => SceneRenderer.ToColor(c);

    private void DrawPanel(Panel panel, UiRect rect, float scale)
    {
        if (panel.Color.A == 0) return;
        var roundness = Math.Clamp(panel.CornerRadius, 0f, 1f);
        if (panel.Color.A > 120) DropShadow(rect, roundness, 5 * scale, panel.Color.A);
        Rounded(rect, roundness, C(panel.Color));
    }

    /// <summary>The shadow a widget casts <paramref name="drop"/> pixels down. Under a solid widget
    /// only the band that shows below it is drawn, since blending the part it covers costs fill for
    /// nothing; a see-through one shows its whole shadow, which tints it evenly.</summary>
    private void DropShadow(UiRect rect, float roundness, float drop, byte bodyAlpha)
    {
        if (bodyAlpha < 250)
        {
            Rounded(rect with { Y = rect.Y + drop }, roundness, Shadow);
            return;
        }
        var corner = roundness * MathF.Min(rect.Width, rect.Height) / 2;
        var band = MathF.Min(rect.Height, corner + drop);
        var strip = new UiRect(rect.X, rect.Bottom + drop - band, rect.Width, band);
        // The strip's own roundness is relative to its smaller side; keep the corner radius the widget has.
        Rounded(strip, strip.Height > 0 ? Math.Clamp(2 * corner / MathF.Min(strip.Width, strip.Height), 0f, 1f) : 0f, Shadow);
    }

    private void Rounded(UiRect rect, float roundness, Color color)
    {
        if (roundness <= 0) _gfx.DrawRectangleRec(R(rect), color);
        else _gfx.DrawRectangleRounded(R(rect), roundness, 8, color);
    }

    private void DrawLabel(TextLabel label, UiRect rect, float scale)
    {
        if (label.Text.Length == 0 || label.Color.A == 0) return;
        DrawText(label, label.Text, rect, label.FontSize * scale, label.Bold, label.Align, C(label.Color), scale, wraps: true);
    }

    /// <param name="wraps">Breaks the text into lines that fit the rectangle's width (labels do; a
    /// button's label stays one line).</param>
    private void DrawText(Widget owner, string text, UiRect rect, float size, bool bold, TextAlign align, Color color, float scale, bool wraps)
    {
        var font = _fonts.For(bold, size);
        var laid = Lay(owner, text, size, wraps ? rect.Width : float.PositiveInfinity, bold);
        var lineHeight = size * TextLines.LineSpacing;
        var count = laid.Lines.Count;
        var y = rect.Y + (rect.Height - lineHeight * count) / 2 + (lineHeight - size) / 2;
        // Light text gets a shadow so it reads over a bright sky as well as a dark panel.
        var shadowed = Palette.IsLight(color);
        for (var i = 0; i < count; i++)
        {
            var line = laid.Lines[i];
            var width = laid.Widths[i];
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadowed) _gfx.DrawTextEx(font, line, at + new Vector2(0, MathF.Max(1, 2 * scale)), size, 0, TextShadow with { A = (byte)(TextShadow.A * color.A / 255) });
            _gfx.DrawTextEx(font, line, at, size, 0, color);
            y += lineHeight;
        }
    }

    /// <summary>The text's lines and their widths, broken as <see cref="TextLines"/> breaks text.
    /// Kept per widget until the text, size or width change, so steady frames measure nothing.</summary>
    private WrappedText Lay(Widget key, string text, float size, float width, bool bold)
    {
        if (_wrapped.TryGetValue(key, out var cached))
        {
            cached.Drawn = _frame;
            if (cached.Text == text && cached.Size == size && cached.Width == width && cached.Bold == bold) return cached;
        }
        cached ??= new WrappedText { Drawn = _frame };
        cached.Text = text;
        cached.Size = size;
        cached.Width = width;
        cached.Bold = bold;
        TextLines.Break(Measure, text, size, bold, width, cached.Lines);
        cached.Widths.Clear();
        foreach (var line in cached.Lines) cached.Widths.Add(Measure.Width(line, size, bold));
        _wrapped[key] = cached;
        return cached;
    }

    private void DrawImage(Image image, UiRect rect, float scale, Texture2D? minimap)
    {
        if (image.ShowsMinimap)
        {
            DrawMinimap(rect, scale, minimap);
            return;
        }
        if (image.Color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var color = C(image.Color);
        var fill = image.FillAmount;
        switch (image.Fill)
        {
            case FillMethod.Radial:
                DrawRadial(image, rect, color, fill);
                return;
            case FillMethod.Horizontal:
                if (fill <= 0) return;
                _gfx.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height));
                break;
            case FillMethod.Vertical:
                if (fill <= 0) return;
                var shown = rect.Height * fill;
                _gfx.BeginScissorMode((int)rect.X, (int)MathF.Floor(rect.Bottom - shown), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(shown));
                break;
        }
        if (image.Picture is null || !_pictures.Draw(image.Picture, rect, color))
        {
            // A gauge bar reads best with soft ends; a plain backdrop keeps its corners.
            if (image.Fill == FillMethod.None) _gfx.DrawRectangleRec(R(rect), color);
            else Rounded(rect, 0.45f, color);
        }
        if (image.Fill is FillMethod.Horizontal or FillMethod.Vertical) _gfx.EndScissorMode();
    }

    /// <summary>A radial fill sweeps clockwise from twelve o'clock, as clocks and gauges do.</summary>
    private void DrawRadial(Image image, UiRect rect, Color color, float fill)
    {
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        if (image.Picture is not null && _pictures.Draw(image.Picture, rect, color with { A = (byte)(color.A / 3) }))
            color = color with { A = (byte)(color.A * 0.8f) };
        if (fill <= 0) return;
        _gfx.DrawCircleSector(rect.Center, radius, -90, -90 + 360 * fill, Math.Max(8, (int)(48 * fill)), color);
    }

    private void DrawMinimap(UiRect rect, float scale, Texture2D? minimap)
    {
        var border = MathF.Max(2, 4 * scale);
        var outer = new UiRect(rect.X - border, rect.Y - border, rect.Width + border * 2, rect.Height + border * 2);
        DropShadow(outer, 0.08f, 4 * scale, Frame.A);
        Rounded(outer, 0.08f, Frame);
        if (minimap is { } texture)
        {
            // Render textures come out bottom-up; a negative source height turns them over.
            var source = new Rectangle(0, 0, texture.Width, -texture.Height);
            _gfx.DrawTexturePro(texture, source, R(rect), Color.White);
        }
    }

    private void DrawSlider(Slider slider, UiRect rect, float scale, UiPointer pointer)
    {
        var range = slider.Max - slider.Min;
        var t = range > 0 ? (slider.Value - slider.Min) / range : 0f;
        var trackHeight = MathF.Max(4, rect.Height * 0.36f);
        var track = new UiRect(rect.X, rect.Y + (rect.Height - trackHeight) / 2, rect.Width, trackHeight);
        var dim = slider.Interactable || slider.ShowsProgress ? 1f : 0.55f;
        Rounded(track, 1f, Palette.Darken(C(slider.Color), 0.45f) with { A = 200 });
        if (t > 0) Rounded(track with { Width = track.Width * t }, 1f, Palette.Dim(C(slider.FillColor), dim));
        if (slider.ShowsProgress) return;
        var knob = new Vector2(rect.X + rect.Width * t, rect.Center.Y);
        var radius = MathF.Max(6, rect.Height * 0.5f);
        var lit = pointer.Hovered == slider || pointer.Held == slider || Focused(pointer, slider);
        if (Focused(pointer, slider)) FocusRing(rect, 1f, scale);
        _gfx.DrawCircleV(knob + new Vector2(0, 3 * scale), radius, Shadow);
        _gfx.DrawCircleV(knob, radius, Palette.Dim(lit ? new Color(255, 255, 255, 255) : new Color(240, 240, 236, 255), dim));
        _gfx.DrawCircleV(knob, radius * 0.45f, Palette.Dim(C(slider.FillColor), dim));
    }

    private void DrawButton(Button button, UiRect rect, float scale, UiPointer pointer)
    {
        var face = C(button.Color);
        var offset = 0f;
        if (!button.Interactable) face = Palette.Disabled(face);
        else if (pointer.Held == button && pointer.Hovered == button) { face = Palette.Darken(face, 0.82f); offset = 2 * scale; }
        else if (pointer.Hovered == button || Focused(pointer, button)) face = Palette.Lighten(face, 0.16f);
        var body = rect with { Y = rect.Y + offset };
        DropShadow(rect, 0.35f, 5 * scale, face.A);
        Rounded(body, 0.35f, face);
        if (Focused(pointer, button)) FocusRing(body, 0.35f, scale);
        // A lighter top half gives the button some depth without a texture.
        _gfx.DrawRectangleRounded(R(body with { Height = body.Height * 0.5f }), 0.6f, 8, new Color(255, 255, 255, button.Interactable ? 28 : 12));
        if (button.Label.Length == 0) return;
        var text = Palette.TextOn(face);
        if (!button.Interactable) text = text with { A = 150 };
        DrawText(button, button.Label, body, button.FontSize * scale, true, TextAlign.Center, text, scale, wraps: false);
    }

    private static bool Focused(UiPointer pointer, Widget widget) => pointer.Focus.Shown && pointer.Focus.Focused == widget;

    /// <summary>The ring round the control the keys would press, a few pixels outside it.</summary>
    private void FocusRing(UiRect rect, float roundness, float scale)
    {
        var gap = 4 * scale;
        var ring = new UiRect(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        _gfx.DrawRectangleRoundedLinesEx(R(ring), roundness, 8, MathF.Max(2, 3 * scale), FocusColor);
    }
}
