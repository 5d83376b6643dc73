using System.Numerics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Ui;

/// <summary>A motion played once over <see cref="Seconds"/> of real time from each start, so it
/// moves on a menu opened from a paused game too: its <see cref="Progress"/> runs from 0 to 1 and
/// <see cref="Apply"/> shows where it is.</summary>
public abstract class TimedMotion(float seconds) : Component
{
    public float Seconds = seconds;

    /// <summary>How far through it is, 0 to 1; 1 while it rests.</summary>
    protected float Progress { get; private set; } = 1f;

    /// <summary>Back to the start; the next frame moves it on.</summary>
    protected void Rewind() => Progress = 0f;

    protected internal override void EachFrame()
    {
        if (Progress >= 1f) return;
        Progress = MathF.Min(1f, Progress + Time.RealDeltaTime / Seconds);
        Apply();
    }

    /// <summary>Shows the motion at <see cref="Progress"/>.</summary>
    protected abstract void Apply();
}

/// <summary>Slides its object's widget up into place each time the object is shown, so a screen
/// that opens is seen to arrive. Runs on real time: a menu opened from a paused game still moves.</summary>
public sealed class SlideIn() : TimedMotion(0.2f)
{
    public float Distance = 28f;

    private Widget? _widget;
    private Vector2 _restMin, _restMax;

    protected internal override void OnLoad()
    {
        _widget = GetComponent<Widget>();
        if (_widget is null) return;
        _restMin = _widget.OffsetMin;
        _restMax = _widget.OffsetMax;
    }

    protected internal override void OnActivate()
    {
        Rewind();
        Apply();
    }

    protected override void Apply()
    {
        if (_widget is null) return;
        // Ease out: quick at first, settling gently.
        var left = 1f - Progress;
        var shift = new Vector2(0, Distance * left * left * left);
        _widget.OffsetMin = _restMin + shift;
        _widget.OffsetMax = _restMax + shift;
    }
}

/// <summary>Makes its label swell and flash for a moment whenever its text changes: a balance that
/// moves is seen to move.</summary>
public sealed class TextPulse() : TimedMotion(0.4f)
{
    public float Grow = 0.3f;
    public Rgba Flash = new(255, 196, 0);

    private TextLabel? _label;
    private string _seen = "";
    private float _size;
    private Rgba _color;

    protected internal override void OnStart()
    {
        _label = GetComponent<TextLabel>();
        if (_label is null) return;
        _seen = _label.Text;
        _size = _label.FontSize;
        _color = _label.Color;
    }

    protected internal override void EachFrame()
    {
        if (_label is null) return;
        if (!ReferenceEquals(_label.Text, _seen) && _label.Text != _seen)
        {
            _seen = _label.Text;
            Rewind();
        }
        base.EachFrame();
    }

    protected override void Apply()
    {
        var k = 1f - Progress;
        _label!.FontSize = _size * (1f + Grow * k * k);
        _label.Color = Rgba.Lerp(_color, Flash, k);
    }
}

/// <summary>Shakes its object's widgets from side to side for a moment when <see cref="Start"/> is
/// called: a "no" the player sees where they clicked. Runs on real time.</summary>
public sealed class Shake() : TimedMotion(0.35f)
{
    public float Distance = 12f;
    public float Swings = 4f;
    /// <summary>Shakes each time its object is shown, too: a card that opens with a "no".</summary>
    public bool OnShow;

    private readonly List<(Widget Widget, Vector2 Min, Vector2 Max)> _rest = new();

    protected internal override void OnLoad()
    {
        foreach (var component in Object.Components)
            if (component is Widget w) _rest.Add((w, w.OffsetMin, w.OffsetMax));
    }

    public void Start()
    {
        Rewind();
        Apply();
    }

    protected internal override void OnActivate()
    {
        if (OnShow) Start();
    }

    /// <summary>Whether it is shaking now.</summary>
    public bool Shaking => Progress < 1f;

    protected override void Apply()
    {
        // Dies away as it swings, and rests exactly where it began.
        var shift = new Vector2(Distance * (1f - Progress) * MathF.Sin(MathF.Tau * Swings * Progress), 0);
        foreach (var (w, min, max) in _rest)
        {
            w.OffsetMin = min + shift;
            w.OffsetMax = max + shift;
        }
    }
}

/// <summary>Eases its panel in to the panel's own colour while <see cref="Cover"/> is shown, and back
/// out to clear once it is hidden: a cover switched on and off at once is seen as a gentle dimming,
/// never as a cut to the full colour and back. Runs on game time, so a pause holds it.</summary>
public sealed class FadeWith : Component
{
    public SceneObject Cover = null!;
    public float InSeconds = 0.35f;
    public float OutSeconds = 0.5f;

    private Panel _panel = null!;
    private Rgba _color;
    private float _share;

    protected internal override void OnLoad()
    {
        _panel = GetComponent<Panel>() ?? throw new InvalidOperationException($"{Object.Name} has no panel to fade");
        _color = _panel.Color;
        Apply();
    }

    protected internal override void EachFrame()
    {
        var target = Cover.ActiveSelf ? 1f : 0f;
        if (_share == target) return;
        var step = Time.DeltaTime / (target > _share ? InSeconds : OutSeconds);
        _share = target > _share ? MathF.Min(target, _share + step) : MathF.Max(target, _share - step);
        Apply();
    }

    private void Apply() => _panel.Color = _color.WithAlpha((byte)MathF.Round(_color.A * _share));
}

/// <summary>Counts its label up from 0 to <see cref="To"/> each time its object is shown, quick at
/// first and slowing to the figure, so a reward is seen to arrive. The figures come from
/// <see cref="NumberText"/>, so the count builds no text. Runs on real time: a result panel
/// stops the game's clock.</summary>
public sealed class CountUp : Component
{
    public int To;
    public float Seconds = 0.7f;
    /// <summary>How long it stands at 0 before it counts, so the panel is seen to open first.</summary>
    public float Delay = 0.15f;

    private TextLabel? _label;
    private float _elapsed = float.PositiveInfinity;

    /// <summary>Whether it is still counting.</summary>
    public bool Counting => _elapsed < Seconds;

    protected internal override void OnLoad() => _label = GetComponent<TextLabel>();

    protected internal override void OnActivate()
    {
        _elapsed = -Delay;
        Show(0);
    }

    protected internal override void EachFrame()
    {
        if (_elapsed >= Seconds) return;
        _elapsed += Time.RealDeltaTime;
        var k = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        var left = 1f - k;
        Show((int)MathF.Round(To * (1f - left * left * left)));
    }

    private void Show(int n)
    {
        if (_label is not null) _label.Text = NumberText.Of(n);
    }
}

/// <summary>Throws its object's child images out from its middle each time it is shown, each its own
/// way and speed, falling a little and fading as they fly: a short burst of confetti. Runs on real time.</summary>
public sealed class ParticleBurst() : TimedMotion(0.9f)
{
    /// <summary>How far the quickest piece flies, in reference pixels.</summary>
    public float Reach = 170f;
    public float Fall = 70f;

    private readonly List<(Image Image, Vector2 Min, Vector2 Max, Vector2 Way, byte Alpha)> _pieces = new();

    protected internal override void OnLoad()
    {
        var i = 0;
        foreach (var child in Object.Children)
        {
            if (child.GetComponent<Image>() is not { } image) continue;
            // Spread round the circle by the golden angle, with speeds that differ without repeating.
            var angle = i * 2.39996f;
            var speed = 0.55f + 0.45f * (i * 0.618034f % 1f);
            _pieces.Add((image, image.OffsetMin, image.OffsetMax, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * Reach, image.Color.A));
            i++;
        }
    }

    /// <summary>Whether pieces are still in the air.</summary>
    public bool Flying => Progress < 1f;

    protected internal override void OnActivate()
    {
        Rewind();
        Apply();
    }

    protected override void Apply()
    {
        var k = Progress;
        var travel = 1f - (1f - k) * (1f - k);
        foreach (var (image, min, max, way, alpha) in _pieces)
        {
            var shift = way * travel + new Vector2(0, Fall * k * k);
            image.OffsetMin = min + shift;
            image.OffsetMax = max + shift;
            image.Color = image.Color.WithAlpha((byte)(alpha * (1f - k)));
        }
    }
}
