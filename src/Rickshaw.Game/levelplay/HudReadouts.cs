using System.Globalization;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.LevelPlay;

/// <summary>Shows the player's speed in km/h. The label is rewritten only when the whole number
/// changes, so driving along allocates nothing.</summary>
public sealed class SpeedReadout : Component
{
    private const float MetresPerSecondToKmh = 3.6f;

    public TextLabel Label = null!;

    private RigidBody? _body;
    private SceneObject? _bodyOwner;
    private int _shown = -1;

    protected override void AfterEachFrame()
    {
        var player = GameManager.instance?.Player;
        if (player is null) return;
        if (_bodyOwner != player)
        {
            _bodyOwner = player;
            _body = player.GetComponent<RigidBody>();
        }
        var kmh = _body is null ? 0 : (int)MathF.Round(_body.Velocity.Length() * MetresPerSecondToKmh);
        if (kmh == _shown) return;
        _shown = kmh;
        Label.Text = kmh.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Says on the fail panel why the level was lost: an empty tank, or the clock.</summary>
public sealed class FailReason : Component
{
    public const string OutOfFuel = "You ran out of fuel";
    public const string OutOfTime = "Time is up";

    protected override void OnActivate()
    {
        var label = GetComponent<TextLabel>();
        var gm = GameManager.instance;
        if (label is null || gm is null) return;
        label.Text = Of(gm);
    }

    /// <summary>Why the level <paramref name="gm"/> runs was lost.</summary>
    public static string Of(GameManager gm) => gm.imgPetrol.FillAmount <= 0 ? OutOfFuel : OutOfTime;
}
