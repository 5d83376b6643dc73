using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Ads;

/// <summary>One advert source of a full-screen order: the order it serves, the source's name and
/// its place in that order (lower places are tried first).</summary>
public sealed class AdOrderData
{
    public int AdOrder;
    public string AdOrderName = "";
    public int AdNumber;
}

/// <summary>
/// The entry to the advertising layer: panels call its five requests through the shared
/// instance. Each kind of full-screen advert can be switched off; the sources of each order come
/// from the configuration. A failure inside the layer is logged and never reaches the panel
/// that asked, so play goes on.
/// </summary>
public sealed class Adscaller : Component
{
    public static Adscaller? instance { get => Shared<Adscaller>.Value; set => Shared<Adscaller>.Value = value; }

    /// <summary>Full-screen adverts on the fail and complete panels.</summary>
    public bool ResultAds = true;
    public bool ExitAds = true;
    public bool PauseAds = true;
    public bool LevelMenuAds = true;
    public List<AdOrderData> AdOrders = new();

    public const int ResultOrder = 1;
    public const int ExitOrder = 2;
    public const int LevelMenuOrder = 0;
    /// <summary>Pauses take the orders in turn: 0, 1, 2, then 0 again.</summary>
    public const int PauseOrders = 3;

    private int _pauses;

    /// <summary>Registered before any panel can be shown.</summary>
    protected override void OnLoad() => instance = this;

    public void show_smartbanner() => Guarded(static ads => ads.Engine.Adverts.ShowBanner());

    public void on_fail_sucess_commercial_AD() => Guarded(static ads =>
    {
        if (ads.ResultAds) ads.FullScreen("result", ResultOrder);
    });

    public void on_exit_AD() => Guarded(static ads =>
    {
        if (ads.ExitAds) ads.FullScreen("exit", ExitOrder);
    });

    public void on_pause_AD() => Guarded(static ads =>
    {
        if (!ads.PauseAds) return;
        var order = ads._pauses;
        ads._pauses = (ads._pauses + 1) % PauseOrders;
        ads.FullScreen("pause", order);
    });

    public void on_levelselection() => Guarded(static ads =>
    {
        if (ads.LevelMenuAds) ads.FullScreen("level menu", LevelMenuOrder);
    });

    /// <summary>The sources of <paramref name="order"/>, by their place in it.</summary>
    public List<string> SourcesOf(int order)
    {
        var records = AdOrders.FindAll(r => r.AdOrder == order);
        records.Sort(static (a, b) => a.AdNumber.CompareTo(b.AdNumber));
        return records.ConvertAll(static r => r.AdOrderName);
    }

    private void FullScreen(string kind, int order) => Engine.Adverts.ShowFullScreen(kind, order, SourcesOf(order));

    private void Guarded(Action<Adscaller> request)
    {
        try
        {
            request(this);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"ex-{e.Message}");
        }
    }
}
