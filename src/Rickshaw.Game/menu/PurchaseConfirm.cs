using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>
/// Asks once more before a buy button spends the coins: the first press turns its label into
/// "CONFIRM" and the price for a few seconds, and only a second press inside that time buys. A
/// press the balance cannot cover goes straight through, so the shortfall message comes at once.
/// Another vehicle on display, or the time running out, calls the question off.
/// </summary>
public sealed class PurchaseConfirm : Component
{
    public const float Seconds = 3f;
    public const string ConfirmWord = "CONFIRM ";

    public Button Button = null!;
    /// <summary>The price the press would pay, as the screen shows prices; null when it would buy
    /// nothing (not enough coins), so there is nothing to confirm.</summary>
    public Func<string?> PriceToConfirm = null!;
    public Action Buy = null!;
    /// <summary>The vehicle on display.</summary>
    public Func<int> OnDisplay = null!;

    private string _label = "";
    private float _left;
    private int _askedFor;

    public bool Asking => _left > 0;

    public void Press()
    {
        if (Asking && OnDisplay() == _askedFor)
        {
            CallOff();
            Buy();
            return;
        }
        var price = PriceToConfirm();
        if (price is null)
        {
            Buy();
            return;
        }
        if (!Asking) _label = Button.Label;
        Button.Label = ConfirmWord + price;
        _askedFor = OnDisplay();
        _left = Seconds;
    }

    protected override void EachFrame()
    {
        if (!Asking) return;
        // Real time: the question lasts as long on screen whatever the game's clock does.
        _left -= Time.RealDeltaTime;
        if (_left <= 0 || OnDisplay() != _askedFor) CallOff();
    }

    // Leaving the screen calls the question off: it is not waiting when the player comes back.
    protected override void OnDeactivate()
    {
        if (Asking) CallOff();
    }

    private void CallOff()
    {
        _left = 0;
        Button.Label = _label;
    }
}
