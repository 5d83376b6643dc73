using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The game's icons, drawn with shapes so the game ships no image files. Each fits the largest
/// square inside its rectangle and takes the image's colour as its main tint.
/// Names: "fuel", "clock", "arrow", "turn-left", "turn-right", "turn-round", "coin", "star", "lock",
/// "phone", "pin", "check", "cross", "circle", "person", "pause", "help", "reset", "rickshaw" (fills its whole rectangle, side on).
/// </summary>
internal sealed class Pictures(IGfx gfx)
{
    /// <summary>Draws the named picture; false when the name is not one of ours.</summary>
    public bool Draw(string name, UiRect rect, Color color)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var s = size / 2;
        var ink = Palette.Ink with { A = color.A };
        var white = Color.White with { A = color.A };
        switch (name)
        {
            case "fuel":
                // A fuel can: body, cap and a drop-shaped window.
                gfx.DrawRectangleRounded(new Rectangle(c.X - s * 0.6f, c.Y - s * 0.55f, s * 1.2f, s * 1.45f), 0.25f, 6, color);
                gfx.DrawRectangleRec(new Rectangle(c.X - s * 0.25f, c.Y - s * 0.85f, s * 0.5f, s * 0.35f), color);
                gfx.DrawCircleV(c + new Vector2(0, s * 0.25f), s * 0.28f, white);
                gfx.DrawTriangle(c + new Vector2(0, -s * 0.2f), c + new Vector2(-s * 0.25f, s * 0.15f), c + new Vector2(s * 0.25f, s * 0.15f), white);
                return true;
            case "clock":
                gfx.DrawCircleV(c, s * 0.95f, color);
                gfx.DrawCircleV(c, s * 0.78f, white);
                gfx.DrawLineEx(c, c + new Vector2(0, -s * 0.6f), MathF.Max(2, s * 0.12f), ink);
                gfx.DrawLineEx(c, c + new Vector2(s * 0.42f, 0), MathF.Max(2, s * 0.12f), ink);
                gfx.DrawCircleV(c, s * 0.1f, ink);
                return true;
            case "arrow":
                gfx.DrawTriangle(c + new Vector2(0, -s * 0.95f), c + new Vector2(-s * 0.8f, 0), c + new Vector2(s * 0.8f, 0), color);
                gfx.DrawRectangleRec(new Rectangle(c.X - s * 0.32f, c.Y - s * 0.02f, s * 0.64f, s * 0.95f), color);
                return true;
            case "turn-left":
            case "turn-right":
            {
                // Up the stem, round the corner and off to the side, as a road sign draws a turn.
                var side = name == "turn-right" ? 1 : -1;
                gfx.DrawRectangleRec(Box(c, s, -0.6f * side, -0.25f * side, -0.5f, 0.95f), color);
                gfx.DrawRectangleRec(Box(c, s, -0.6f * side, 0.32f * side, -0.5f, -0.15f), color);
                Triangle(c + s * new Vector2(0.3f * side, -0.85f), c + s * new Vector2(0.95f * side, -0.325f), c + s * new Vector2(0.3f * side, 0.2f), color);
                return true;
            }
            case "turn-round":
                // Up, over the top and back down, as a road sign draws a U-turn.
                gfx.DrawRectangleRec(Box(c, s, 0.175f, 0.525f, -0.3f, 0.95f), color);
                gfx.DrawRing(c + s * new Vector2(-0.175f, -0.3f), s * 0.35f, s * 0.7f, 180, 360, 16, color);
                gfx.DrawRectangleRec(Box(c, s, -0.875f, -0.525f, -0.31f, 0.15f), color);
                Triangle(c + s * new Vector2(-1.05f, 0.12f), c + s * new Vector2(-0.35f, 0.12f), c + s * new Vector2(-0.7f, 0.8f), color);
                return true;
            case "coin":
                gfx.DrawCircleV(c, s * 0.95f, Palette.Darken(color, 0.75f));
                gfx.DrawCircleV(c, s * 0.78f, color);
                gfx.DrawRing(c, s * 0.5f, s * 0.6f, 0, 360, 24, Palette.Darken(color, 0.8f));
                return true;
            case "star":
                DrawStar(c, s * 0.95f, s * 0.42f, color);
                return true;
            case "lock":
                gfx.DrawRing(c + new Vector2(0, -s * 0.25f), s * 0.32f, s * 0.5f, 180, 360, 16, color);
                gfx.DrawRectangleRec(new Rectangle(c.X - s * 0.5f, c.Y - s * 0.27f, s * 0.18f, s * 0.1f), color);
                gfx.DrawRectangleRec(new Rectangle(c.X + s * 0.32f, c.Y - s * 0.27f, s * 0.18f, s * 0.1f), color);
                gfx.DrawRectangleRounded(new Rectangle(c.X - s * 0.7f, c.Y - s * 0.2f, s * 1.4f, s * 1.1f), 0.2f, 6, color);
                gfx.DrawCircleV(c + new Vector2(0, s * 0.3f), s * 0.15f, ink);
                return true;
            case "phone":
                gfx.DrawRectangleRounded(new Rectangle(c.X - s * 0.5f, c.Y - s * 0.95f, s, s * 1.9f), 0.25f, 6, color);
                gfx.DrawRectangleRec(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.75f, s * 0.8f, s * 1.35f), ink);
                gfx.DrawCircleV(c + new Vector2(0, s * 0.78f), s * 0.09f, ink);
                return true;
            case "pin":
                gfx.DrawCircleV(c + new Vector2(0, -s * 0.3f), s * 0.6f, color);
                gfx.DrawTriangle(c + new Vector2(-s * 0.52f, -s * 0.05f), c + new Vector2(0, s * 0.95f), c + new Vector2(s * 0.52f, -s * 0.05f), color);
                gfx.DrawCircleV(c + new Vector2(0, -s * 0.3f), s * 0.25f, white);
                return true;
            case "check":
                gfx.DrawCircleV(c, s * 0.95f, color);
                gfx.DrawLineEx(c + new Vector2(-s * 0.45f, 0), c + new Vector2(-s * 0.12f, s * 0.35f), s * 0.18f, white);
                gfx.DrawLineEx(c + new Vector2(-s * 0.12f, s * 0.35f), c + new Vector2(s * 0.5f, -s * 0.35f), s * 0.18f, white);
                return true;
            case "rickshaw":
            {
                // Side on, facing right: a black canopy on its posts, the body in the tint with
                // the cab's rounded nose in front, and a wheel under each end.
                var w = rect.Width / 2;
                var h = rect.Height / 2;
                Vector2 P(float u, float v) => c + new Vector2(u * w, v * h);
                var canopy = new Color((byte)28, (byte)28, (byte)30, color.A);
                var tyre = new Color((byte)20, (byte)20, (byte)22, color.A);
                var hub = new Color((byte)255, (byte)196, (byte)0, color.A);
                gfx.DrawRectangleRounded(Span(P(-0.95f, -0.95f), P(0.62f, -0.66f)), 0.7f, 8, canopy);
                foreach (var u in (ReadOnlySpan<float>)[-0.86f, 0.05f, 0.52f])
                    gfx.DrawRectangleRec(Span(P(u, -0.7f), P(u + 0.05f, 0.1f)), hub);
                // The passengers' bench under the canopy, the body round it, and the rounded nose.
                gfx.DrawRectangleRec(Span(P(-0.7f, -0.32f), P(-0.2f, 0.05f)), new Color((byte)110, (byte)40, (byte)30, color.A));
                gfx.DrawRectangleRounded(Span(P(-0.95f, 0.0f), P(0.6f, 0.5f)), 0.3f, 6, color);
                gfx.DrawRectangleRounded(Span(P(0.45f, -0.55f), P(0.97f, 0.5f)), 0.5f, 8, color);
                gfx.DrawRectangleRec(Span(P(0.58f, -0.45f), P(0.86f, -0.08f)), new Color((byte)170, (byte)210, (byte)230, color.A));
                gfx.DrawCircleV(P(0.9f, 0.1f), h * 0.08f, new Color((byte)255, (byte)240, (byte)190, color.A));
                gfx.DrawRectangleRec(Span(P(-0.95f, 0.12f), P(0.97f, 0.2f)), hub);
                foreach (var u in (ReadOnlySpan<float>)[-0.62f, 0.66f])
                {
                    gfx.DrawCircleV(P(u, 0.62f), h * 0.36f, tyre);
                    gfx.DrawCircleV(P(u, 0.62f), h * 0.14f, hub);
                }
                return true;
            }
            case "pause":
                gfx.DrawRectangleRounded(new Rectangle(c.X - s * 0.6f, c.Y - s * 0.75f, s * 0.42f, s * 1.5f), 0.3f, 6, color);
                gfx.DrawRectangleRounded(new Rectangle(c.X + s * 0.18f, c.Y - s * 0.75f, s * 0.42f, s * 1.5f), 0.3f, 6, color);
                return true;
            case "help":
                // A question mark: the hook as an open ring, its stem and the dot.
                gfx.DrawRing(c + new Vector2(0, -s * 0.35f), s * 0.3f, s * 0.55f, 180, 450, 20, color);
                gfx.DrawRectangleRec(new Rectangle(c.X - s * 0.12f, c.Y - s * 0.1f, s * 0.24f, s * 0.4f), color);
                gfx.DrawCircleV(c + new Vector2(0, s * 0.7f), s * 0.16f, color);
                return true;
            case "reset":
                // An arrow going round: most of a ring, and its head at the open end.
                gfx.DrawRing(c, s * 0.5f, s * 0.78f, -40, 230, 24, color);
                Triangle(c + s * new Vector2(0.35f, -0.95f), c + s * new Vector2(0.95f, -0.2f), c + s * new Vector2(0.15f, -0.15f), color);
                return true;
            case "cross":
                gfx.DrawCircleV(c, s * 0.95f, color);
                gfx.DrawLineEx(c + new Vector2(-s * 0.4f, -s * 0.4f), c + new Vector2(s * 0.4f, s * 0.4f), s * 0.2f, white);
                gfx.DrawLineEx(c + new Vector2(s * 0.4f, -s * 0.4f), c + new Vector2(-s * 0.4f, s * 0.4f), s * 0.2f, white);
                return true;
            case "circle":
                gfx.DrawCircleV(c, s, color);
                return true;
            case "person":
                gfx.DrawCircleV(c + new Vector2(0, -s * 0.45f), s * 0.35f, color);
                gfx.DrawRectangleRounded(new Rectangle(c.X - s * 0.6f, c.Y, s * 1.2f, s * 0.9f), 0.6f, 8, color);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The rectangle from corner <paramref name="from"/> to corner <paramref name="to"/>.</summary>
    private static Rectangle Span(Vector2 from, Vector2 to) => new(from.X, from.Y, to.X - from.X, to.Y - from.Y);

    /// <summary>The rectangle between <paramref name="x0"/>..<paramref name="x1"/> and <paramref name="y0"/>..<paramref name="y1"/>
    /// of the square of half-side <paramref name="s"/> round <paramref name="c"/>, the x ends in either order.</summary>
    private static Rectangle Box(Vector2 c, float s, float x0, float x1, float y0, float y1) =>
        new(c.X + s * MathF.Min(x0, x1), c.Y + s * y0, s * MathF.Abs(x1 - x0), s * (y1 - y0));

    /// <summary>A filled triangle whichever way round its corners are given (raylib draws only one winding).</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) gfx.DrawTriangle(a, b, c, color);
        else gfx.DrawTriangle(a, c, b, color);
    }

    private void DrawStar(Vector2 c, float outer, float inner, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        for (var i = 0; i < 10; i++)
            gfx.DrawTriangle(c, points[(i + 1) % 10], points[i], color);
    }
}
