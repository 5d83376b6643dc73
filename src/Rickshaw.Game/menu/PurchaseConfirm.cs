using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>
/// Asks once more before a buy button spends the coins: the first press turns its label into
/// "CONFIRM" and the price for a few seconds, and only a second press inside that time buys. A
/// press the balance cannot cover goes straight through, so the shortfall message comes at once.
/// Another vehicle on display, or the time running out, calls the question off. While the coins
/// do not reach the price, the button is greyed and says what it takes ("Need 5,000"); pressed, it
/// still brings the shortfall message.
/// </summary>
public sealed class PurchaseConfirm : Component
{
    public const float Seconds = 3f;
    public const string ConfirmWord = "CONFIRM ";
    public const string NeedWord = "Need ";

    public Button Button = null!;
    /// <summary>The price the press would pay, as the screen shows prices; null when it would buy
    /// nothing (not enough coins), so there is nothing to confirm.</summary>
    public Func<string?> PriceToConfirm = null!;
    public Action Buy = null!;
    /// <summary>The vehicle on display.</summary>
    public Func<int> OnDisplay = null!;
    /// <summary>The price of the vehicle on display while the coins do not reach it; null once they do.</summary>
    public Func<int?> OutOfReach = null!;
    /// <summary>The button's face when the coins reach the price, and when they do not.</summary>
    public Rgba Ready = Rgba.White;
    public Rgba Short = new(110, 114, 124);

    private string _label = "";
    private string? _idle;
    private int? _shownShort = -1;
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
        ShowReach();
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

    /// <summary>Greys the button and names the price while the coins fall short; the label is made
    /// again only when that changes, so a steady frame builds no text.</summary>
    private void ShowReach()
    {
        var outOfReach = OutOfReach();
        if (outOfReach == _shownShort || Asking) return;
        _idle ??= Button.Label;
        _shownShort = outOfReach;
        Button.Label = outOfReach is { } price ? NeedWord + CoinBalance.Text(price) : _idle;
        Button.Color = outOfReach is null ? Ready : Short;
    }
}
