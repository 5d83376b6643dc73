/*
 * Checks which adverts a panel asks for when it is shown, mostly by reading the log lines that
 * begin with the request prefix. Scene builds a hidden panel with the chosen flags and, if wanted,
 * the advertising layer; a test then shows the panel, and Requests gives what was asked in log
 * order. One test swaps in BrokenAdverts to see what reaches the service itself. The last two run
 * the game's own gameplay and main menu, where the log keeps growing, so each check expects the
 * whole list so far.
 */
using Rickshaw.Game.Ads;
using Rickshaw.Platform;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.LevelPlay;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Ads;

public class AdvertTests
{
    /// <summary>
    /// Requests and both Asked helpers match on this prefix and cut it off, so it must equal the
    /// start of the logged line down to the last space, or the lists come back empty.
    /// </summary>
    private const string Request = "advert request: ";

    /// <summary>A scene with a hidden panel and, unless told otherwise, an advertising layer.</summary>
    private static (Fixture F, SceneObject Panel, Adscaller? Ads) Scene(Action<BannerScript> flags, bool withLayer = true)
    {
        // Both are assigned inside the fixture's callback, which has run by the time the
        // constructor returns; ads stays null when no layer is wanted.
        SceneObject panel = null!;
        Adscaller? ads = null;
        var f = new Fixture((_, s) =>
        {
            if (withLayer) ads = s.CreateObject("Adverts").AddComponent<Adscaller>();
            panel = s.CreateObject("Panel");
            // The flags are set before the panel is hidden, so the SetActive(true) in a test is a
            // real change from hidden to shown with the flags already in place.
            flags(panel.AddComponent<BannerScript>());
            panel.SetActive(false);
        });
        return (f, panel, ads);
    }

    private static List<string> Requests(Fixture f) =>
        f.Log.Lines.Where(l => l.Line.StartsWith(Request)).Select(l => l.Line[Request.Length..]).ToList();

    /// <summary>
    /// fail and success share one request, so both together still ask once. The long row names its
    /// flags in another order than its answers, which shows that the order is fixed: banner,
    /// result, exit, pause, level menu.
    /// </summary>
    public static TheoryData<string, string[]> Panels => new()
    {
        { "fail", ["result, order 1"] },
        { "success", ["result, order 1"] },
        { "fail success", ["result, order 1"] },
        { "exit", ["exit, order 2"] },
        { "other", ["level menu, order 0"] },
        { "banner", ["banner"] },
        { "banner pause", ["banner", "pause, order 0"] },
        { "other pause exit fail banner", ["banner", "result, order 1", "exit, order 2", "pause, order 0", "level menu, order 0"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_shown_asks_for_the_adverts_of_its_flags_in_a_fixed_order(string flags, string[] expected)
    {
        var set = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (f, panel, _) = Scene(b =>
        {
            b.fail = set.Contains("fail");
            b.success = set.Contains("success");
            b.exit = set.Contains("exit");
            b.pause = set.Contains("pause");
            b.other = set.Contains("other");
            b.banner = set.Contains("banner");
        });
        Assert.Empty(Requests(f));
        panel.SetActive(true);
        Assert.Equal(expected, Requests(f));
        Assert.All(f.Log.Lines.Where(l => l.Line.StartsWith(Request)), l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void Each_showing_asks_again_and_pauses_take_the_orders_in_turn()
    {
        var (f, panel, _) = Scene(b => b.pause = true);
        // Four showings go through orders 0, 1 and 2 and come round to 0. The panel is hidden
        // after each, so that the next SetActive(true) counts as a new showing.
        for (var i = 0; i < 4; i++)
        {
            panel.SetActive(true);
            panel.SetActive(false);
        }
        Assert.Equal(["pause, order 0", "pause, order 1", "pause, order 2", "pause, order 0"], Requests(f));
    }

    [Fact]
    public void A_kind_switched_off_asks_nothing_and_the_pause_turn_waits_for_it()
    {
        var (f, panel, ads) = Scene(b => b.fail = b.exit = b.pause = b.other = b.banner = true);
        // These four switches leave the banner alone, so it is the one request expected from the
        // showing below.
        ads!.ResultAds = ads.ExitAds = ads.PauseAds = ads.LevelMenuAds = false;
        panel.SetActive(true);
        Assert.Equal(["banner"], Requests(f));
        ads.PauseAds = true;
        // Had the switched-off showing used up a turn, this request would carry order 1 instead of
        // 0.
        ads.on_pause_AD();
        Assert.Equal("pause, order 0", Requests(f)[^1]);
    }

    [Fact]
    public void Without_an_advertising_layer_a_panel_asks_nothing_and_nothing_fails()
    {
        var (f, panel, _) = Scene(b => b.fail = b.exit = b.pause = b.other = b.banner = true, withLayer: false);
        panel.SetActive(true);
        // A few frames give a failure that comes after the showing itself the chance to reach the
        // error list.
        f.Host.RunFrames(3);
        Assert.Empty(Requests(f));
        Assert.Empty(f.Errors);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Throws for a banner and records a full-screen request as its kind, order and joined sources,
    /// such as "exit 2 first+second".
    /// </summary>
    private sealed class BrokenAdverts : IAdvertService
    {
        public readonly List<string> Shown = new();
        public void ShowBanner() => throw new InvalidOperationException("no banner today");
        public void ShowFullScreen(string kind, int order, IReadOnlyList<string> sources) => Shown.Add($"{kind} {order} {string.Join("+", sources)}");
    }

    [Fact]
    public void A_failure_in_the_layer_is_logged_and_the_panels_other_requests_still_go()
    {
        var (f, panel, ads) = Scene(b => b.banner = b.exit = true);
        var service = new BrokenAdverts();
        f.Engine.Adverts = service;
        // The two entries of order 2 are listed against their AdNumber, so "first+second" shows
        // that the sources are sorted by it. The entry of order 0 must be left out, since an exit
        // asks for order 2.
        ads!.AdOrders.AddRange([
            new AdOrderData { AdOrder = 2, AdOrderName = "second", AdNumber = 1 },
            new AdOrderData { AdOrder = 0, AdOrderName = "menu", AdNumber = 0 },
            new AdOrderData { AdOrder = 2, AdOrderName = "first", AdNumber = 0 },
        ]);
        panel.SetActive(true);
        // The banner comes before the exit in the fixed order, so an exit request that still
        // arrives shows the throw did not end the rest.
        Assert.Equal(["ex-no banner today"], f.Errors);
        Assert.Equal(["exit 2 first+second"], service.Shown);
    }

    [Fact]
    public void The_gameplay_panels_ask_for_their_adverts_when_shown()
    {
        var run = GamePlayRun.Start(level: 3);
        List<string> Asked() => run.Log.Lines.Where(l => l.Line.StartsWith(Request)).Select(l => l.Line[Request.Length..]).ToList();
        Assert.Empty(Asked());
        run.Ui.GamePause();
        Assert.Equal(["banner", "pause, order 0"], Asked());
        run.Ui.Resume();
        // The fail panel adds its result request alone, with no second banner, and resuming before
        // it adds nothing.
        run.Ui.GameFail();
        Assert.Equal(["banner", "pause, order 0", "result, order 1"], Asked());
    }

    [Fact]
    public void The_menus_level_and_exit_panels_ask_for_theirs_when_shown()
    {
        var log = new MemoryLogSink();
        // Requests are logged at Info, so a higher minimum level would leave the sink without
        // them.
        var engine = new Engine(log: new GameLog { MinimumLevel = LogLevel.Info });
        engine.Log.AddSink(log);
        Rickshaw.Content.GameSetup.Configure(engine);
        var host = new Rickshaw.Platform.Hosting.HeadlessHost(engine);
        engine.Scenes.LoadNow(Rickshaw.Content.GameSetup.MainMenuScene);
        host.RunFrames(2);
        List<string> Asked() => log.Lines.Where(l => l.Line.StartsWith(Request)).Select(l => l.Line[Request.Length..]).ToList();
        Assert.Empty(Asked());
        var menu = engine.ActiveScene!.FindComponent<Rickshaw.Game.Menu.MainMenuHandler>()!;
        // The switch hides each listed panel and shows the chosen one after each, so a chosen panel
        // past the first entry is shown twice, and asks twice.
        menu.EnablePannel(engine.ActiveScene.Find("LevelsPanel")!);
        Assert.Equal(["level menu, order 0", "level menu, order 0"], Asked());
        menu.EnablePannel(engine.ActiveScene.Find("ExitPanel")!);
        Assert.Equal(["level menu, order 0", "level menu, order 0", "exit, order 2", "exit, order 2"], Asked());
    }
}
