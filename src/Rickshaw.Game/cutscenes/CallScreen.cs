using System.Numerics;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// Fades its panel in from clear to its own colour over <see cref="Seconds"/> of real time each
/// time it is shown: the cover at the end of a call, which the double speed of a cutscene must
/// not hurry.
/// </summary>
public sealed class FadeIn : Component
{
    public float Seconds = 0.6f;

    private Panel _panel = null!;
    private Rgba _color;
    private float _shown;

    protected override void OnLoad()
    {
        _panel = GetComponent<Panel>() ?? throw new InvalidOperationException($"{Object.Name} has no panel to fade");
        _color = _panel.Color;
    }

    protected override void OnActivate()
    {
        _shown = 0;
        Show();
    }

    protected override void EachFrame()
    {
        if (_shown >= Seconds) return;
        _shown += Time.RealDeltaTime;
        Show();
    }

    private void Show()
    {
        var share = Seconds > 0 ? Math.Clamp(_shown / Seconds, 0f, 1f) : 1f;
        _panel.Color = _color.WithAlpha((byte)(_color.A * share));
    }
}

/// <summary>
/// Makes a widget swell and ease back twice a second while it is shown, so a ringing call's
/// button draws the eye; in real time, whatever the game's speed.
/// </summary>
public sealed class Pulse : Component
{
    public float Amount = 0.08f;
    public float PerSecond = 1.6f;

    private Widget _widget = null!;
    private Vector2 _min;
    private Vector2 _max;
    private float _clock;

    protected override void OnLoad()
    {
        _widget = GetComponent<Widget>() ?? throw new InvalidOperationException($"{Object.Name} has no widget to pulse");
        _min = _widget.OffsetMin;
        _max = _widget.OffsetMax;
    }

    protected override void OnActivate() => _clock = 0;

    protected override void EachFrame()
    {
        _clock += Time.RealDeltaTime;
        var swell = Amount * 0.5f * (1 - MathF.Cos(_clock * PerSecond * MathF.Tau));
        var centre = (_min + _max) / 2;
        var half = (_max - _min) / 2 * (1 + swell);
        _widget.OffsetMin = centre - half;
        _widget.OffsetMax = centre + half;
    }
}

/// <summary>
/// A camera rig of two shots: its first camera alone, or with the rig's animation set to
/// "twocameras", the second view beside it as well (both sides of a call at once). The second
/// view shows only while the first camera is on, so the rig needs no switching off when the
/// scene cuts away.
/// </summary>
public sealed class TwoCameraRig : Component
{
    public SceneObject First = null!;
    public SceneObject Second = null!;

    private Animator _anim = null!;

    protected override void OnLoad() =>
        _anim = GetComponent<Animator>() ?? throw new InvalidOperationException($"{Object.Name} has no animation controller");

    protected override void EachFrame() => Second.SetActive(_anim.GetBool(cameraCutscene.TwoCameras) && First.ActiveInScene);
}

/// <summary>Keeps its object (a camera) turned towards <see cref="Target"/> while its animation's
/// <see cref="Parameter"/> is set: a shot that follows a rickshaw as it drives off. It pans only,
/// never tilts, so the street's walls stay upright as it turns.</summary>
public sealed class TurnToWhile : Component
{
    public AnimatorParameter Parameter = PhoneCall.Call;
    public SceneObject Target = null!;

    private Animator _anim = null!;

    protected override void OnLoad() =>
        _anim = GetComponent<Animator>() ?? throw new InvalidOperationException($"{Object.Name} has no animation controller");

    protected override void AfterEachFrame()
    {
        if (_anim.GetBool(Parameter)) Object.LookAt(Target.Position with { Y = Object.Position.Y });
    }
}
