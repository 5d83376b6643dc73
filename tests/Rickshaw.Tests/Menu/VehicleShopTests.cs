/*
 * Drives two screens that sell the same four vehicles, using a MenuRun that holds the engine, its
 * store and a host which advances frames. A test seeds coins or ownership in the store, opens a
 * screen with InMenu or InGarage, calls the screen's handlers or presses its buttons, then checks
 * both the widgets and the stored values. Calling GunBuyButton or buy_Guns pays at once, while
 * pressing the BuyButton object first goes through the PurchaseConfirm question. A vehicle counts
 * as owned when its stored price is 0 or when the Bike key names it. Some changes only show after
 * a frame, so tests run frames before reading them.
 */
using Rickshaw.Content;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Menu;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Menu;

/// <summary>The menu's vehicle carousel and the garage: display, prices, purchases, and one
/// ownership seen from both screens.</summary>
public class VehicleShopTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The garage's
    /// position is static and would otherwise carry over: a case that ended on model 3 would break
    /// the next one that expects to start on 0.
    /// </summary>
    public VehicleShopTests()
    {
        Guns_Selection.g_no = 0;
        Guns_Selection.RideWhenLeft = -1;
    }

    /// <summary>
    /// Indexed by vehicle number, with 0 the free one. The numbers are written out here rather than
    /// read from the catalog, so a changed catalog price fails a test instead of being followed
    /// silently.
    /// </summary>
    private static readonly int[] CatalogPrices = [0, 5000, 8000, 12000];

    /// <summary>Whether the coins sound played: a purchase is heard, a refusal is not.</summary>
    private static bool RangUp(MenuRun run) =>
        ((Rickshaw.Platform.Audio.SilentAudio)run.Engine.Audio).OneShots.Any(s => s.Clip.Name == "coins");

    [Fact]
    public void The_shipped_vehicles_sell_at_the_garages_prices_in_both_screens()
    {
        var catalog = VehicleCatalog.Load();
        Assert.Equal(CatalogPrices, catalog.Models.Select(m => m.Price));
        var run = new MenuRun().InGarage();
        Assert.Equal(CatalogPrices, run.Garage.Prices);
        run.InMenu();
        Assert.Equal(CatalogPrices, run.Menu.weaponCost);
    }

    // ---- carousel -------------------------------------------------------------------------------

    [Fact]
    public void The_carousel_wraps_both_ways_shows_one_model_and_its_bars_follow()
    {
        var run = new MenuRun().InMenu();
        var menu = run.Menu;
        var catalog = VehicleCatalog.Load();
        // Checks each model in turn, so one left visible from the previous step fails as surely as
        // one missing. The bars must equal the catalog's figures exactly, with no scaling in
        // between.
        void Shows(int i)
        {
            Assert.Equal(i, menu.index);
            for (var m = 0; m < menu.Players.Count; m++) Assert.Equal(m == i, menu.Players[m].ActiveSelf);
            var stats = catalog.Models[i].Stats;
            Assert.Equal((stats.Acceleration, stats.Handling, stats.TopSpeed),
                (menu.Acceleration.FillAmount, menu.Handling.FillAmount, menu.TopSpeed.FillAmount));
            Assert.Equal(i == 0, menu.WeaponSelectButton.ActiveSelf); // only the free one is owned
        }
        menu.VehilceSelection(0);
        Shows(0);
        // Left from 0 must wrap to 3, and the right step after it must wrap back to 0.
        menu.GunSelection_left();
        Shows(3);
        menu.GunSelection_Right();
        Shows(0);
        for (var i = 1; i <= 3; i++)
        {
            menu.GunSelection_Right();
            Shows(i);
        }
        // The loop has ended on 3, so this fourth right step is the one that wraps.
        menu.GunSelection_Right();
        Shows(0);
        // Jumping straight to 2 lets the left steps be checked inside the range as well: 2 to 1,
        // then 1 to 0.
        menu.VehilceSelection(2);
        Shows(2);
        menu.GunSelection_left();
        Shows(1);
        menu.GunSelection_left();
        Shows(0);
        // One log line for each left step taken above: 0 to 3, 2 to 1 and 1 to 0.
        Assert.Equal(3, run.Lines("left"));
    }

    [Fact]
    public void A_vehicle_for_sale_shows_buy_lock_and_price_and_an_owned_one_the_select_button()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, 100)).InMenu();
        var menu = run.Menu;
        Assert.True(run.Press("VehiclesButton"));
        Assert.Equal(0, menu.index);
        Assert.True(menu.WeaponSelectButton.ActiveSelf);
        // Joined with "or" inside Assert.False, so all three sale widgets have to be hidden.
        Assert.False(menu.WeaponBuyButton.ActiveSelf || menu.Gunlock.ActiveSelf || menu.weaponsPrize.Object.ActiveSelf);

        Assert.True(run.Press("NextButton"));
        Assert.False(menu.WeaponSelectButton.ActiveSelf);
        Assert.True(menu.WeaponBuyButton.ActiveSelf && menu.Gunlock.ActiveSelf && menu.weaponsPrize.Object.ActiveSelf);
        Assert.Equal("5,000", menu.weaponsPrize.Text);
        // The buttons and the price are checked right after the press, but the name is read only
        // once a frame has run.
        run.Host.RunFrames(1);
        Assert.Equal("City Runner", run.Find("VehicleName", "VehiclesPanel").GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void Prices_are_seeded_once_then_the_stored_prices_win_and_vehicle_0_is_always_owned()
    {
        var run = new MenuRun().InMenu();
        var store = run.Engine.Store;
        // This flag records that the prices have been written; with it set, a later load leaves
        // the stored ones alone.
        Assert.Equal(1, store.GetInt(ProgressKeys.CheckLocking));
        Assert.Equal(CatalogPrices, Enumerable.Range(0, 4).Select(i => store.GetInt(ProgressKeys.Weapons(i))));
        // Seeding logs one line per vehicle. The same count after the second load shows that
        // seeding did not run again.
        Assert.Equal(4, run.Log.Lines.Count(l => l.Line.StartsWith("weapons")));

        // A later price change in the scene, or a price found on vehicle 0, does not win over the store.
        store.SetInt(ProgressKeys.Weapons(2), 777);
        store.SetInt(ProgressKeys.Weapons(0), 999);
        run.InMenu();
        var menu = run.Menu;
        // The array holds the 999 it loaded for vehicle 0 while the store entry has gone back to
        // 0. The two can differ, so the price in the array alone does not tell whether vehicle 0
        // is owned.
        Assert.Equal([999, 5000, 777, 12000], menu.weaponCost);
        Assert.Equal(0, store.GetInt(ProgressKeys.Weapons(0)));
        Assert.Equal(4, run.Log.Lines.Count(l => l.Line.StartsWith("weapons")));
        menu.VehilceSelection(0);
        Assert.True(menu.WeaponSelectButton.ActiveSelf);
    }

    [Theory]
    // coins -> bought, coins left, as shown
    [InlineData(5000, true, 0, "0")] // a balance equal to the price buys, as in the garage
    [InlineData(5001, true, 1, "1")]
    [InlineData(4999, false, 4999, "4,999")]
    public void The_carousel_buys_when_the_balance_covers_the_price(int coins, bool bought, int left, string shown)
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, coins)).InMenu();
        var menu = run.Menu;
        var store = run.Engine.Store;
        menu.VehilceSelection(1);
        menu.GunBuyButton();

        Assert.Equal(left, store.GetInt(ProgressKeys.Coins));
        // The menu keeps its own copy of the balance beside the stored one, so a purchase has to
        // bring the store, this field and the text into line.
        Assert.Equal(left, menu.coinsMainMenu);
        Assert.Equal(shown, menu.coinsText.Text);
        // A purchase is recorded by setting the vehicle's stored price to 0; there is no separate
        // owned flag in this check. A refusal leaves the 5000 in place.
        Assert.Equal(bought ? 0 : 5000, store.GetInt(ProgressKeys.Weapons(1)));
        Assert.Equal(bought, menu.WeaponSelectButton.ActiveSelf);
        Assert.Equal(!bought, menu.WeaponBuyButton.ActiveSelf);
        Assert.Equal(bought ? "Purchased" : "5,000", menu.weaponsPrize.Text);
        // A coin beside "Purchased" would say it is still for sale.
        Assert.Equal(!bought, menu.Gunlock.ActiveSelf);
        // The message must be hidden exactly when the purchase went through, and visible when it
        // was refused.
        Assert.Equal(bought, menu.showMesssage.Object.ActiveSelf == false);
        Assert.Equal(bought, RangUp(run));
        Assert.Equal(0, store.GetInt(ProgressKeys.Bike)); // bought here, not chosen yet
        // A purchase raises no message here, so the timing below applies only to the refused row.
        if (bought)
        {
            Assert.Equal(0, menu.weaponCost[1]);
            return;
        }
        // The message lasts about three seconds: still up at 2.9, gone at 3.1.
        run.Host.RunSeconds(2.9);
        Assert.True(menu.showMesssage.Object.ActiveSelf);
        run.Host.RunSeconds(0.2);
        Assert.False(menu.showMesssage.Object.ActiveSelf);
    }

    [Fact]
    public void Selecting_in_the_carousel_makes_an_owned_vehicle_the_one_the_levels_place_and_leaves_a_locked_one_alone()
    {
        // Enough for vehicle 2 at 8000, with 1000 left over for the last check.
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, 9000)).InMenu();
        var menu = run.Menu;
        var store = run.Engine.Store;
        menu.VehilceSelection(2);
        menu.GunSelection();
        // SelectedWeapon takes the number even though the vehicle is locked; Bike is the key that
        // stays put. Only Bike may be read as the vehicle in use.
        Assert.Equal(2, store.GetInt(ProgressKeys.SelectedWeapon));
        Assert.Equal(0, store.GetInt(ProgressKeys.Bike));
        Assert.Equal(1, run.Lines("check weapon0"));

        menu.GunBuyButton();
        // The same call that left Bike alone before now writes 2, because the purchase between
        // them made the vehicle owned.
        menu.GunSelection();
        Assert.Equal(2, store.GetInt(ProgressKeys.Bike));
        Assert.Equal(1000, store.GetInt(ProgressKeys.Coins));
    }

    // ---- garage ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, false, "5,000")]
    [InlineData(2, true, "")]
    [InlineData(3, false, "12,000")]
    [InlineData(0, true, "")]
    public void With_bike_2_the_garage_shows_model_2_and_0_unlocked_and_the_others_for_sale(int model, bool unlocked, string price)
    {
        // Only Bike is seeded, with no price set to 0, so model 2 is unlocked purely by being the
        // one in use.
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Bike, 2)).InGarage();
        var garage = run.Garage;
        garage.Select_Gun(model);
        Assert.Equal(unlocked, garage.Selectbtn.ActiveSelf);
        Assert.Equal(!unlocked, garage.GunsBuy.ActiveSelf);
        Assert.Equal(!unlocked, garage.LockImage.ActiveSelf);
        // An unlocked model must show an empty price, not one left from a model seen earlier.
        Assert.Equal(price, garage.CashRequired.Text);
    }

    [Theory]
    // coins, model -> bought, the balance shown
    [InlineData(5000, 1, true, "0")]
    [InlineData(7999, 2, false, "7,999")]
    [InlineData(12000, 3, true, "0")]
    [InlineData(50000, 0, false, "50,000")] // model 0 is never sold
    public void The_garage_sells_at_its_prices_and_refuses_a_shortfall_with_a_notice(int coins, int model, bool bought, string shown)
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, coins)).InGarage();
        var garage = run.Garage;
        garage.Select_Gun(model);
        garage.buy_Guns();
        var store = run.Engine.Store;
        // For the row of 12000 coins and model 3 this gives 12000 - 12000 = 0; a refused row keeps
        // its full balance.
        var left = bought ? coins - CatalogPrices[model] : coins;
        Assert.Equal(left, store.GetInt(ProgressKeys.Coins));
        Assert.Equal(shown, garage.cash.Text);
        // Unlike the carousel, the garage puts a bought model into use at once, with no separate
        // select.
        Assert.Equal(bought ? model : 0, store.GetInt(ProgressKeys.Bike));
        Assert.Equal(bought, garage.PurchasedText.ActiveSelf);
        // Both refused rows show this notice, including model 0 with 50000 coins, so its presence
        // does not prove that the coins were short.
        Assert.Equal(!bought, garage.LowCashText.ActiveSelf);
        Assert.Equal(bought, RangUp(run));
        if (bought) Assert.True(garage.Selectbtn.ActiveSelf && !garage.GunsBuy.ActiveSelf && !garage.LockImage.ActiveSelf && garage.CashRequired.Text == "");
        run.Host.RunSeconds(2.9);
        // Whichever notice came up is still there at 2.9 seconds and must be gone at 3.1.
        Assert.True(garage.PurchasedText.ActiveSelf || garage.LowCashText.ActiveSelf);
        run.Host.RunSeconds(0.2);
        Assert.False(garage.PurchasedText.ActiveSelf || garage.LowCashText.ActiveSelf);
    }

    [Fact]
    public void A_model_bought_in_the_garage_stays_owned_after_another_is_selected_and_cannot_be_paid_twice()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, 30000)).InGarage();
        var garage = run.Garage;
        var store = run.Engine.Store;
        garage.Select_Gun(3);
        garage.buy_Guns();
        // The notice of the purchase goes with the next step either way.
        foreach (var step in new Action[] { garage.NextModleBtn, garage.PreviousModleBtn })
        {
            // Shown again by hand because the first step has already hidden it; without this the
            // second arrow would pass without doing anything. The two steps wrap from 3 to 0 and
            // back.
            garage.PurchasedText.SetActive(true);
            step();
            Assert.False(garage.PurchasedText.ActiveSelf);
        }
        garage.Select_Gun(0);
        // Moves Bike away from 3, so from here the ownership of model 3 has to rest on something
        // other than being in use.
        garage.SelectButton();
        Assert.Equal(0, store.GetInt(ProgressKeys.Bike));

        garage.PreviousModleBtn();
        Assert.Equal(3, Guns_Selection.g_no);
        Assert.True(garage.Selectbtn.ActiveSelf);
        Assert.False(garage.GunsBuy.ActiveSelf || garage.LockImage.ActiveSelf);
        // A second purchase of an owned model must cost nothing: the balance stays at 30000 -
        // 12000 = 18000.
        garage.buy_Guns();
        Assert.Equal(18000, store.GetInt(ProgressKeys.Coins));
        garage.SelectButton();
        Assert.Equal(3, store.GetInt(ProgressKeys.Bike));
    }

    [Fact]
    public void The_arrows_step_through_the_models_and_wrap_with_the_right_lock_display()
    {
        var run = new MenuRun().InGarage();
        var garage = run.Garage;
        // Checks the remembered number, the models and the cards together, since they are separate
        // state that must agree.
        void Shows(int model)
        {
            Assert.Equal(model, Guns_Selection.g_no);
            for (var m = 0; m < 4; m++)
            {
                Assert.Equal(m == model, garage.Gun_Model[m].ActiveSelf);
                Assert.Equal(m == model, garage.Gun_Specification[m].ActiveSelf);
            }
        }
        Shows(0);
        // A wrap takes effect at once, so no frame is run before the check, unlike the steps
        // inside the range further down.
        garage.PreviousModleBtn();
        Shows(3);
        Assert.True(garage.GunsBuy.ActiveSelf && garage.LockImage.ActiveSelf);
        Assert.Equal("12,000", garage.CashRequired.Text);
        garage.NextModleBtn();
        Shows(0);
        Assert.True(garage.Selectbtn.ActiveSelf && !garage.GunsBuy.ActiveSelf);
        Assert.Equal("", garage.CashRequired.Text);

        // Steps inside the range wait a frame; two quick presses take two steps.
        garage.NextModleBtn();
        garage.NextModleBtn();
        run.Host.RunFrames(2);
        Shows(2);
        Assert.Equal("8,000", garage.CashRequired.Text);
        garage.PreviousModleBtn();
        run.Host.RunFrames(1);
        Shows(1);
        Assert.Equal("5,000", garage.CashRequired.Text);
        // Back onto the free model, the last model's price goes with its lock.
        garage.PreviousModleBtn();
        run.Host.RunFrames(1);
        Shows(0);
        Assert.Equal("", garage.CashRequired.Text);
    }

    /// <summary>
    /// Wrapping needs the end model to be on display when the arrow is pressed. From 1, the first
    /// press back leads to 0 and the second, made before that shows, stops there instead of going
    /// round to 3. From 3, both presses count and end on 1.
    /// </summary>
    [Theory]
    // The model on display, two presses of one arrow within one frame, the model shown after.
    [InlineData(3, false, 1)]
    [InlineData(2, false, 0)]
    [InlineData(1, false, 0)]
    [InlineData(0, true, 2)]
    [InlineData(1, true, 3)]
    [InlineData(2, true, 3)] // the second press finds the last model: no step past it
    public void Two_presses_in_one_frame_leave_one_model_and_one_card_shown(int from, bool next, int shown)
    {
        var run = new MenuRun().InGarage();
        var garage = run.Garage;
        garage.Select_Gun(from);
        // Select_Gun changes the number, the card and the price but does not switch the models, so
        // the test lines them up by hand.
        for (var m = 0; m < 4; m++) garage.Gun_Model[m].SetActive(m == from);
        for (var press = 0; press < 2; press++)
            if (next) garage.NextModleBtn();
            else garage.PreviousModleBtn();
        // One frame more than the two steps, so a step that came late would still be caught.
        run.Host.RunFrames(3);
        Assert.Equal(shown, Guns_Selection.g_no);
        for (var m = 0; m < 4; m++)
        {
            Assert.Equal(m == shown, garage.Gun_Model[m].ActiveSelf);
            Assert.Equal(m == shown, garage.Gun_Specification[m].ActiveSelf);
        }
    }

    [Fact]
    public void Select_gun_outside_the_models_hides_the_cards_and_changes_nothing_else()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Bike, 0)).InGarage();
        var garage = run.Garage;
        garage.Select_Gun(2);
        // The number 7 matches no model, so the position and the price must stay as the call for
        // model 2 left them.
        garage.Select_Gun(7);
        Assert.All(garage.Gun_Specification, c => Assert.False(c.ActiveSelf));
        Assert.Equal(2, Guns_Selection.g_no);
        // Model 0 is still visible even after the valid call for 2, because switching models is
        // the arrows' work and not that of Select_Gun.
        Assert.True(garage.Gun_Model[0].ActiveSelf);
        Assert.Equal("8,000", garage.CashRequired.Text);
        Assert.Equal(0, run.Engine.Store.GetInt(ProgressKeys.Bike));
    }

    [Fact]
    public void The_model_on_display_is_kept_across_scene_loads()
    {
        var run = new MenuRun().InGarage();
        run.Garage.NextModleBtn();
        run.Garage.NextModleBtn();
        // Both steps must finish before the scene is left, or the position would not yet be 2.
        run.Host.RunFrames(2);
        run.Garage.backButton();
        run.Host.RunFrames(1);
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
        // No vehicle was chosen in the menu in between. Choosing one would make the garage open on
        // that vehicle instead of the position it was left at.
        run.Press("GarageButton");
        run.Host.RunFrames(1);
        var garage = run.Garage;
        Assert.True(garage.Gun_Model[2].ActiveSelf);
        Assert.True(garage.Gun_Specification[2].ActiveSelf);
        Assert.False(garage.Gun_Model[0].ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_buy_button_the_coins_do_not_reach_is_greyed_with_what_it_takes_and_still_tells_the_shortfall(bool garage)
    {
        var (run, owned, showNext) = OnModel1(garage, 1500);
        var buy = run.Find("BuyButton").GetComponent<Button>()!;
        // The label and colour are brought up to date by a running frame, not by the change of
        // coins or vehicle itself.
        run.Host.RunFrames(1);
        Assert.Equal("Need 5,000", buy.Label);
        var ready = buy.Object.Parent!.GetComponent<PurchaseConfirm>()!.Ready;
        Assert.NotEqual(ready, buy.Color);

        // The greyed button still accepts the press; it has to, since the press is what brings up
        // the shortfall notice.
        Assert.True(buy.Press());
        Assert.False(owned());
        Assert.True(garage ? run.Garage.LowCashText.ActiveSelf : run.Menu.showMesssage.Object.ActiveSelf);
        showNext();
        run.Host.RunFrames(1);
        Assert.Equal("Need 8,000", buy.Label);

        // Coins enough: the button is BUY again, in its own colour, and asks before it pays.
        run.Engine.Store.SetInt(ProgressKeys.Coins, 20000);
        // The menu works from its own copy of the balance, so that is set along with the store;
        // for the garage the store is enough.
        if (!garage) run.Menu.coinsMainMenu = 20000;
        run.Host.RunFrames(1);
        Assert.Equal("BUY", buy.Label);
        Assert.Equal(ready, buy.Color);
        buy.Press();
        Assert.Equal("CONFIRM 8,000", buy.Label);
    }

    /// <summary>Vehicle 1 on display on either screen, with <paramref name="coins"/>.</summary>
    private static (MenuRun Run, Func<bool> Owned, Action ShowNext) OnModel1(bool garage, int coins)
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, coins));
        if (garage)
        {
            run.InGarage().Garage.Select_Gun(1);
            // The garage puts a purchase into use at once, so Bike equal to 1 stands for owned.
            // The functions read the store when called, so one can be used before and after a
            // press.
            return (run, () => run.Engine.Store.GetInt(ProgressKeys.Bike) == 1, () => run.Garage.Select_Gun(2));
        }
        run.InMenu().Press("VehiclesButton");
        run.Menu.VehilceSelection(1);
        // The carousel does not touch Bike on a purchase, so here ownership is read from the price
        // having become 0.
        return (run, () => run.Engine.Store.GetInt(ProgressKeys.Weapons(1)) == 0, () => run.Menu.GunSelection_Right());
    }

    [Theory]
    [InlineData(false, "CONFIRM 5,000")]
    [InlineData(true, "CONFIRM 5,000")]
    public void A_buy_press_asks_to_confirm_and_only_a_second_press_in_time_on_the_same_vehicle_pays(bool garage, string asked)
    {
        var (run, owned, showNext) = OnModel1(garage, 6200);
        var buy = run.Find("BuyButton").GetComponent<Button>()!;
        // Captures the variable rather than the button, so it follows when buy is pointed at the
        // second run's button below.
        string Label() => buy.Label;

        Assert.True(buy.Press());
        Assert.Equal(asked, Label());
        Assert.False(owned());
        Assert.Equal(6200, run.Engine.Store.GetInt(ProgressKeys.Coins));
        // The second press pays: 6200 - 5000 = 1200.
        buy.Press();
        Assert.True(owned());
        Assert.Equal(1200, run.Engine.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal("BUY", Label());

        // Too late: the question lapses and the next press asks again.
        (run, owned, showNext) = OnModel1(garage, 20000);
        // The fresh run has its own scene, so the button must be looked up again; the old one
        // belongs to the finished run.
        buy = run.Find("BuyButton").GetComponent<Button>()!;
        buy.Press();
        // Just past the time limit, so the next press must count as a first one and not pay.
        run.Host.RunSeconds(PurchaseConfirm.Seconds + 0.1);
        Assert.Equal("BUY", Label());
        buy.Press();
        Assert.False(owned());
        Assert.Equal(asked, Label());

        // Another vehicle on display calls it off; a press there asks about that one.
        showNext();
        run.Host.RunFrames(2);
        Assert.Equal("BUY", Label());
        buy.Press();
        Assert.False(owned());
        Assert.Equal(asked.Replace("5,000", "8,000"), Label());
        // The owned check covers only model 1, so the untouched balance is what shows that model 2
        // was not sold either.
        Assert.Equal(20000, run.Engine.Store.GetInt(ProgressKeys.Coins));
    }

    [Theory]
    // screen, coins against model 1's 5000 -> the first press asks to confirm (else: the shortfall at once)
    [InlineData(false, 4999, false)]
    [InlineData(false, 5000, true)] // exactly the price: asked, and then paid to the last coin
    [InlineData(false, 5001, true)]
    [InlineData(true, 4999, false)]
    [InlineData(true, 5000, true)]
    [InlineData(true, 5001, true)]
    public void A_buy_press_asks_when_the_coins_cover_the_price_and_shows_the_shortfall_at_once_when_not(bool garage, int coins, bool asks)
    {
        var (run, owned, _) = OnModel1(garage, coins);
        var buy = run.Find("BuyButton").GetComponent<Button>()!;
        var message = garage ? run.Garage.LowCashText : run.Menu.showMesssage.Object;
        buy.Press();
        // Only the opening word is compared, because the price that follows it is covered by the
        // test above.
        Assert.Equal(asks, buy.Label.StartsWith(PurchaseConfirm.ConfirmWord, StringComparison.Ordinal));
        Assert.Equal(!asks, message.ActiveSelf);
        Assert.False(owned());
        Assert.Equal(coins, run.Engine.Store.GetInt(ProgressKeys.Coins));
        // With too few coins there is no open question, so a second press has nothing to confirm.
        if (!asks) return;
        buy.Press();
        Assert.True(owned());
        Assert.Equal(coins - 5000, run.Engine.Store.GetInt(ProgressKeys.Coins));
        Assert.False(message.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(Guns_Selection.LastModel)]
    public void After_a_ride_is_bought_and_chosen_in_the_carousel_the_garage_opens_on_it_with_its_status(int bought)
    {
        // The 1200 left after the purchase covers none of the other prices. Opening the garage
        // first leaves it on model 0, so that finding it later on the bought one is a real change.
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, CatalogPrices[bought] + 1200)).InGarage();
        run.Garage.backButton();
        run.Host.RunFrames(2);
        var menu = run.Menu;
        menu.VehilceSelection(bought);
        menu.GunBuyButton();
        menu.GunSelection();
        Assert.True(run.Press("GarageButton"));
        run.Host.RunFrames(2);

        var garage = run.Garage;
        // A vehicle newly chosen in the menu wins over the position the garage was left at.
        Assert.Equal(bought, Guns_Selection.g_no);
        Assert.True(garage.Gun_Model[bought].ActiveSelf && garage.Gun_Specification[bought].ActiveSelf);
        Assert.False(garage.Gun_Model[0].ActiveSelf);
        // model -> status line (null: none, the price and lock speak)
        foreach (var (model, status) in new (int, string?)[] { (bought, DrivenBadge.DrivenText), (0, DrivenBadge.OwnedText), (2, null), (bought, DrivenBadge.DrivenText) })
        {
            garage.Select_Gun(model);
            // The badge follows the model on display only once a frame has run.
            run.Host.RunFrames(1);
            var badge = run.Find("DrivenBadge", "DealCard");
            Assert.Equal(status is not null, badge.ActiveSelf);
            if (status is not null) Assert.Equal(status, badge.FindChild("DrivenText")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
            // The tick marks the vehicle in use alone; the free model has a badge as owned but no
            // tick.
            Assert.Equal(model == bought, badge.FindChild("Tick")!.ActiveSelf);
            Assert.True(garage.Gun_Specification[model].ActiveSelf);
            // Price and status exclude each other: a model with a badge shows no price, one
            // without shows its own.
            Assert.Equal(status is null ? garage.PriceText(model) : "", garage.CashRequired.Text);
        }

        // Back in the menu the free model is chosen: the garage opens on it.
        garage.backButton();
        run.Host.RunFrames(2);
        run.Menu.VehilceSelection(0);
        run.Menu.GunSelection();
        Assert.True(run.Press("GarageButton"));
        run.Host.RunFrames(2);
        // The garage was left on the bought model, so 0 can only come from the choice just made in
        // the menu.
        Assert.Equal(0, Guns_Selection.g_no);
    }

    [Fact]
    public void A_purchase_on_either_screen_shows_as_owned_on_the_other()
    {
        // Exactly 5000 + 8000: one purchase on each screen must bring the balance to 0.
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, 13000)).InGarage();
        run.Garage.Select_Gun(1);
        run.Garage.buy_Guns();
        run.Garage.Select_Gun(0);
        // Puts model 0 into use, so the menu cannot recognise model 1 as owned merely through
        // Bike.
        run.Garage.SelectButton();

        run.InMenu();
        var menu = run.Menu;
        menu.VehilceSelection(1);
        Assert.True(menu.WeaponSelectButton.ActiveSelf);
        Assert.Equal(0, menu.weaponCost[1]);
        menu.VehilceSelection(2);
        menu.GunBuyButton();
        Assert.Equal(0, run.Engine.Store.GetInt(ProgressKeys.Coins));

        run.InGarage();
        foreach (var model in new[] { 1, 2 })
        {
            run.Garage.Select_Gun(model);
            Assert.True(run.Garage.Selectbtn.ActiveSelf, $"model {model} shows as locked in the garage");
        }
        // Nobody bought model 3, so it must still be for sale; this catches a garage that unlocks
        // everything.
        run.Garage.Select_Gun(3);
        Assert.True(run.Garage.GunsBuy.ActiveSelf);
    }

    [Fact]
    public void An_older_save_keeps_the_one_vehicle_it_drives_in_both_screens()
    {
        var run = new MenuRun(s =>
        {
            s.SetInt(ProgressKeys.Bike, 2);
            // With the flag already set the prices are not seeded again, so the menu meets a
            // vehicle in use whose stored price is still 8000.
            s.SetInt(ProgressKeys.CheckLocking, 1);
            foreach (var (i, price) in new[] { (1, 5000), (2, 8000), (3, 12000) }) s.SetInt(ProgressKeys.Weapons(i), price);
        }).InMenu();
        run.Menu.VehilceSelection(2);
        // Owned despite its price of 8000, because Bike names it. Vehicle 1, with a price and no
        // such mark, stays for sale.
        Assert.True(run.Menu.WeaponSelectButton.ActiveSelf);
        run.Menu.VehilceSelection(1);
        Assert.True(run.Menu.WeaponBuyButton.ActiveSelf);
    }
}
