using System.Globalization;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.LevelPlay;

/// <summary>During a free-ride shift: the fares delivered and coins earned so far, and for a few
/// seconds after each delivery what it added to the clock and paid. Hidden in story play.</summary>
public sealed class ShiftReadout : Component
{
    /// <summary>Seconds the "+34 s" and "+120 coins" stay up after a delivery.</summary>
    public const float BonusSeconds = 4f;

    public SceneObject Panel = null!;
    public TextLabel Counters = null!;
    public SceneObject Bonus = null!;
    public TextLabel BonusTime = null!;
    public TextLabel BonusPay = null!;

    private int _shownFares = -1;
    private int _shownCoins = -1;
    private float _bonusLeft;

    protected override void AfterEachFrame()
    {
        var gm = GameManager.instance;
        var shift = gm is not null && gm.ModeCount == GameManager.FreeRideMode;
        if (Panel.ActiveSelf != shift) Panel.SetActive(shift);
        if (!shift)
        {
            if (Bonus.ActiveSelf) Bonus.SetActive(false);
            return;
        }
        if (gm!.ShiftFares != _shownFares || gm.ShiftCoins != _shownCoins)
        {
            // A delivery since the last frame (not the shift's first showing): put up what it brought.
            if (_shownFares >= 0 && gm.ShiftFares > _shownFares)
            {
                BonusTime.Text = $"+{gm.LastTimeAdded.ToString("F0", CultureInfo.InvariantCulture)} s";
                BonusPay.Text = $"+{gm.LastPay.ToString(CultureInfo.InvariantCulture)} coins";
                _bonusLeft = BonusSeconds;
            }
            _shownFares = gm.ShiftFares;
            _shownCoins = gm.ShiftCoins;
            Counters.Text = $"FARES {_shownFares.ToString(CultureInfo.InvariantCulture)}    COINS {_shownCoins.ToString("N0", CultureInfo.InvariantCulture)}";
        }
        _bonusLeft -= Time.RealDeltaTime;
        var showBonus = _bonusLeft > 0;
        if (Bonus.ActiveSelf != showBonus) Bonus.SetActive(showBonus);
    }
}

/// <summary>A shift's opening tip for a first-time player: what a shift is about, from its start
/// until the first fare is aboard. It keeps out of the way of the parking gauge, the kerb hint and
/// a boarding (and, as every notice, of a dialog in front); the fare's own help above it may show
/// at the same time.</summary>
public sealed class ShiftTip : Component
{
    public SceneObject Panel = null!;
    /// <summary>While any of these cards shows, the tip keeps out of the way.</summary>
    public List<SceneObject> Busy = new();

    protected override void AfterEachFrame()
    {
        var show = Wanted();
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
    }

    private bool Wanted()
    {
        var gm = GameManager.instance;
        if (gm?.Player is not { Destroyed: false } player || gm.ModeCount != GameManager.FreeRideMode
            || gm.ClocksStopped || gm.ShiftFares > 0) return false;
        foreach (var busy in Busy)
            if (busy.ActiveInScene) return false;
        var heading = player.GetComponentInChildren<ArrowDirection>()?.target;
        return heading is null || heading != gm.DropTarget;
    }
}

/// <summary>Fills the shift's summary panel as it opens: why the shift ended, its fares, coins and
/// distance, and the best shift so far (this one, when it beat it).</summary>
public sealed class ShiftSummary : Component
{
    public const string NewBest = "A new best shift!";

    public TextLabel Reason = null!;
    public TextLabel Fares = null!;
    public TextLabel Coins = null!;
    public TextLabel Distance = null!;
    public TextLabel Best = null!;

    protected override void OnActivate()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        var store = Engine.Store;
        Reason.Text = FailReason.Of(gm);
        Fares.Text = gm.ShiftFares.ToString(CultureInfo.InvariantCulture);
        Coins.Text = gm.ShiftCoins.ToString("N0", CultureInfo.InvariantCulture);
        Distance.Text = Kilometres(gm.ShiftDistance);
        Best.Text = gm.ShiftBeatBest ? NewBest : BestShift(store);
    }

    /// <summary>"Best shift: 23 fares, 4,170 coins", or nothing before a shift has earned anything.</summary>
    public static string BestShift(Platform.Storage.ProgressStore store)
    {
        var coins = store.GetInt(ProgressKeys.BestShiftCoins);
        return coins > 0
            ? $"Best shift: {Plural(store.GetInt(ProgressKeys.BestShiftFares), "fare")}, {coins.ToString("N0", CultureInfo.InvariantCulture)} coins"
            : "";
    }

    public static string Kilometres(float metres) => (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km";

    private static string Plural(int n, string word) => $"{n.ToString(CultureInfo.InvariantCulture)} {word}{(n == 1 ? "" : "s")}";
}

/// <summary>On the last story level's complete panel: moving on leads back to the first level, and
/// the panel says so, and that the story is done, instead of promising a next level.</summary>
public sealed class LastLevelCaption : Component
{
    public Button Next = null!;
    public TextLabel Line = null!;
    public string FromTheStart = "";
    public string StoryDone = "";

    protected override void OnActivate()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.ModeCount != 0 || gm.PlayedLevel != ProgressKeys.LastLevel) return;
        Next.Label = FromTheStart;
        Line.Text = StoryDone;
    }
}

/// <summary>Says on a story level's complete panel the most time it has been finished with
/// ("Best: 41 s left on the clock"), the run just completed included.</summary>
public sealed class BestTimeCaption : Component
{
    public TextLabel Label = null!;

    protected override void OnActivate()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.ModeCount != 0) return;
        // The panel has room to say what the figure is: "best 41 s" alone reads as the fastest drive.
        var best = Ui_Handler.BestTimeLeft(Engine.Store, gm.PlayedLevel);
        Label.Text = best > 0 ? $"Best: {best.ToString(CultureInfo.InvariantCulture)} s left on the clock" : "";
    }

    /// <summary>"best 41 s" for a level's tile in the grid, or nothing before it has been completed.</summary>
    public static string Text(int bestSeconds) =>
        bestSeconds > 0 ? $"best {bestSeconds.ToString(CultureInfo.InvariantCulture)} s" : "";
}
