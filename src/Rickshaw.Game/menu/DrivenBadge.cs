using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>The status line of the vehicle on display: "Your ride" with a tick while it is the one
/// the levels place ("Bike"), so a press of select is seen to take; "Owned" for one bought but not
/// driven; nothing for one still for sale (its price and lock say that).</summary>
public sealed class DrivenBadge : Component
{
    public const string DrivenText = "Your ride", OwnedText = "Owned";

    public SceneObject Badge = null!;
    public SceneObject Tick = null!;
    public TextLabel Label = null!;
    public Rgba DrivenColor, OwnedColor;
    /// <summary>The model the screen shows now.</summary>
    public Func<int> OnDisplay = null!;

    /// <summary>How far the text moves left when there is no tick before it.</summary>
    public float TickRoom;

    private (int Model, int Ride, int Coins) _seen = (-1, -1, -1);
    private bool _owned;
    private System.Numerics.Vector2 _textMin, _textMax;

    protected override void OnStart()
    {
        _textMin = Label.OffsetMin;
        _textMax = Label.OffsetMax;
    }

    protected override void EachFrame()
    {
        var store = Engine.Store;
        var now = (OnDisplay(), store.GetInt(ProgressKeys.Bike), store.GetInt(ProgressKeys.Coins));
        // Ownership changes only with a purchase, which moves the coins, or with the ride chosen;
        // asked only then, since its keys are made as strings.
        if (now != _seen)
        {
            _seen = now;
            _owned = VehicleOwnership.IsOwned(store, now.Item1);
        }
        var driven = now.Item2 == now.Item1;
        Badge.SetActive(driven || _owned);
        Tick.SetActive(driven);
        Label.Text = driven ? DrivenText : OwnedText;
        Label.Color = driven ? DrivenColor : OwnedColor;
        var shift = new System.Numerics.Vector2(driven ? 0 : -TickRoom, 0);
        Label.OffsetMin = _textMin + shift;
        Label.OffsetMax = _textMax + shift;
    }
}
