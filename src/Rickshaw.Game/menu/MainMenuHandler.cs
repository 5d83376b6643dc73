using System.Collections;
using System.Globalization;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>
/// The main menu: switches its panels, shows the coins, records the chosen mode and level, opens
/// the unlocked levels, runs the loading bar into the gameplay scene, opens the outside links, and
/// runs the vehicle carousel with its purchases. Everything it shows is made by the scene; it
/// keeps nothing between visits but what the progress store holds.
/// </summary>
public sealed class MainMenuHandler : Component
{
    public const string GamePlayScene = "GamePlay";
    /// <summary>The panels with a part in the code: the loading panel, the one shown at start and the level grid.</summary>
    public const int LoadingPanel = 1, StartPanel = 2, LevelPanel = 4;
    /// <summary>How long a refused purchase's message stays up.</summary>
    public const float MessageSeconds = 3f;
    /// <summary>How long the loading panel waits for the gameplay scene before it gives up.</summary>
    public const float LoadingSeconds = 5f;

    public Slider slider = null!;
    public TextLabel text = null!;
    public List<SceneObject> MainMenuPannels = new();
    public List<SceneObject> Players = new();
    public List<SceneObject> Levels = new();
    public SceneObject Gunlock = null!;
    public SceneObject WeaponBuyButton = null!;
    public SceneObject WeaponSelectButton = null!;
    /// <summary>Kept for the scene to set; the menu's code does not use it.</summary>
    public bool Loading;
    public TextLabel weaponsPrize = null!;
    public TextLabel coinsText = null!;
    public List<int> weaponCost = new();
    public Image Acceleration = null!;
    public Image Handling = null!;
    public Image TopSpeed = null!;
    public List<float> AcclerationValue = new();
    public List<float> HandlingValue = new();
    public List<float> TopSpeedValue = new();
    /// <summary>Kept for the scene to set; the menu's code does not use it.</summary>
    public List<SceneObject> LevelsAnim = new();
    public int weaponNumber;
    public int coinsMainMenu;
    public int index;
    public List<SceneObject> LevelButtons = new();
    public TextLabel showMesssage = null!;

    /// <summary>The game's own store page and the developer's page: settings of the menu scene.</summary>
    public string StorePageUrl = "";
    public string DeveloperPageUrl = "";
    /// <summary>Rings up a purchase, if the scene gives it a source.</summary>
    public AudioSource? PurchaseSound;
    /// <summary>Says where an outside link goes, and whether it could be opened, so a press is never
    /// met with nothing and a player without a browser can still type the address.</summary>
    public SceneObject? LinkNotice;
    public TextLabel? LinkNoticeText;
    public const float LinkNoticeSeconds = 6f;
    public const string LinkOpening = "Opening in your browser:", LinkFailed = "Could not open a browser. The address is:";

    private static readonly AudioClip Coins = new("coins");

    protected override void OnLoad() => Engine.Log.Info($"LevelLock {Engine.Store.GetInt(ProgressKeys.LevelLock)}");

    protected override void OnStart()
    {
        // Whatever the scene before left (a paused level, a cutscene at double speed), the menu runs at normal speed.
        Time.TimeScale = 1;
        MainMenuPannels[StartPanel].SetActive(true);
        index = 0;
        coinsMainMenu = Engine.Store.GetInt(ProgressKeys.Coins);
        coinsText.Text = CoinBalance.Text(coinsMainMenu);
        LoadPrices();
        weaponNumber = 0;
    }

    protected override void EachPhysicsStep()
    {
        if (MainMenuPannels[LoadingPanel].ActiveSelf) FillLoadingBar();
        if (MainMenuPannels[LevelPanel].ActiveSelf) LevelSelectionUnlock();
    }

    private void FillLoadingBar()
    {
        if (slider.Value <= 100)
        {
            slider.Value = MathF.Round(slider.Value + 1, MidpointRounding.ToEven);
            text.Text = slider.Value.ToString(CultureInfo.InvariantCulture) + " %";
        }
        // Asked again each step until the scene changes; the loader loads it once.
        if (slider.Value >= 100) Engine.Scenes.Load(GamePlayScene);
    }

    // ---- panels, mode and levels ---------------------------------------------------------------

    public void EnablePannel(SceneObject Active)
    {
        foreach (var panel in MainMenuPannels)
        {
            panel.SetActive(false);
            Active.SetActive(true);
        }
    }

    public void ModeSelection(int mode) => Engine.Store.SetInt(ProgressKeys.Mode, mode);

    public void Level_Selection(int n)
    {
        var store = Engine.Store;
        Engine.Log.Info($"New Level Lock{store.GetInt(ProgressKeys.LevelLock)}");
        store.SetInt(ProgressKeys.CurrentLevel, n);
        foreach (var button in LevelButtons) button.Children[2].SetActive(false);
    }

    public void LevelSelectionUnlock()
    {
        Open(Levels[0]);
        // Read on every pass: the lock is whatever the store says now.
        for (var i = 0; i <= Engine.Store.GetInt(ProgressKeys.LevelLock) && i < Levels.Count; i++)
        {
            Open(Levels[i]);
            Engine.Log.Info("locking");
        }
    }

    private static void Open(SceneObject level)
    {
        level.Children[0].SetActive(false);
        level.GetComponent<Image>()!.RespondsToTouch = true;
        level.GetComponent<Button>()!.Interactable = true;
    }

    public void Waitloading() => StartSequence(LoadingWait());

    private IEnumerator LoadingWait()
    {
        MainMenuPannels[LoadingPanel].SetActive(true);
        yield return Wait.Seconds(LoadingSeconds);
        MainMenuPannels[LoadingPanel].SetActive(false);
    }

    // ---- outside links and leaving ------------------------------------------------------------

    public void Rateus() => OpenLink(StorePageUrl);

    public void moreapps() => OpenLink(DeveloperPageUrl);

    public void privacypolicy(string Privacy) => OpenLink(Privacy);

    private int _linkNotices;

    private void OpenLink(string url)
    {
        // No address, no page: the menu shows no button for it, and a call from elsewhere opens nothing.
        if (url is "") return;
        var opened = Engine.Services.OpenUrl(url);
        if (LinkNotice is null || LinkNoticeText is null) return;
        LinkNoticeText.Text = (opened ? LinkOpening : LinkFailed) + "\n" + url;
        LinkNotice.SetActive(true);
        StartSequence(HideLinkNotice(++_linkNotices));
    }

    // Only the latest notice's own wait hides it: a second press keeps its full time on screen.
    private IEnumerator HideLinkNotice(int notice)
    {
        yield return Wait.Seconds(LinkNoticeSeconds);
        if (notice == _linkNotices) LinkNotice!.SetActive(false);
    }

    public void Quit() => Engine.Services.Quit();

    public void Gameplay() => Schedule(ChalChalain, 5f);

    private void ChalChalain() { }

    // Entry points the scene's controls may call; they have nothing to do in this game.
    public void Analytics(string _) { }
    public void Character_LeftButton() { }
    public void RightAnimo() { }
    public void LeftAnimo() { }
    public void LevelSelection_Right() { }
    public void LevelSelection_Left() { }

    // ---- vehicle carousel ---------------------------------------------------------------------

    public void VehilceSelection(int indexo)
    {
        index = indexo;
        Engine.Log.Info($"vehicle index = {indexo}");
        foreach (var player in Players) player.SetActive(false);
        Players[indexo].SetActive(true);
        ShowStats(indexo);
        ShowLock();
    }

    public void GunSelection_Right()
    {
        Players[index].SetActive(false);
        index++;
        if (index == Players.Count) index = 0;
        Players[index].SetActive(true);
        ShowStats(index);
        ShowLock();
    }

    public void GunSelection_left()
    {
        Engine.Log.Info("left");
        Players[index].SetActive(false);
        index--;
        if (index < 0) index = weaponCost.Count - 1;
        Players[index].SetActive(true);
        ShowStats(index);
        ShowLock();
    }

    public void PlayerFalse()
    {
        foreach (var player in Players) player.SetActive(false);
    }

    /// <summary>Confirms the vehicle on display. An owned one also becomes the one the levels
    /// place: the carousel and the garage sell the same rickshaws, and one bought here must be drivable.</summary>
    public void GunSelection()
    {
        var store = Engine.Store;
        store.SetInt(ProgressKeys.SelectedWeapon, index);
        weaponNumber = store.GetInt(ProgressKeys.UnlockedWeapon);
        Engine.Log.Info($"check weapon{weaponNumber}");
        if (VehicleOwnership.IsOwned(store, index)) store.SetInt(ProgressKeys.Bike, index);
    }

    private void ShowStats(int i)
    {
        Acceleration.FillAmount = AcclerationValue[i];
        TopSpeed.FillAmount = TopSpeedValue[i];
        Handling.FillAmount = HandlingValue[i];
    }

    private void ShowLock()
    {
        var owned = Engine.Store.GetInt(ProgressKeys.Weapons(index)) == 0;
        WeaponSelectButton.SetActive(owned);
        WeaponBuyButton.SetActive(!owned);
        if (!owned) weaponsPrize.Text = CoinBalance.Text(weaponCost[index]);
        weaponsPrize.Object.SetActive(!owned);
        Gunlock.SetActive(!owned);
    }

    // ---- purchases ----------------------------------------------------------------------------

    /// <summary>Copies the scene's prices into the store on the first visit; from then on the store
    /// is the price list. A vehicle the garage sold counts as paid for here as well.</summary>
    private void LoadPrices()
    {
        var store = Engine.Store;
        if (store.GetInt(ProgressKeys.CheckLocking) == 0)
        {
            for (var i = 0; i < weaponCost.Count; i++)
            {
                store.SetInt(ProgressKeys.Weapons(i), weaponCost[i]);
                Engine.Log.Info($"weapons{store.GetInt(ProgressKeys.Weapons(i))}");
            }
        }
        for (var i = 0; i < weaponCost.Count; i++)
        {
            // Vehicle 0 is handed over below, after the comparison, as it always was.
            if (i > 0 && VehicleOwnership.IsOwned(store, i)) store.SetInt(ProgressKeys.Weapons(i), 0);
            var stored = store.GetInt(ProgressKeys.Weapons(i));
            if (weaponCost[i] != stored) weaponCost[i] = stored;
        }
        store.SetInt(ProgressKeys.CheckLocking, 1);
        store.SetInt(ProgressKeys.Weapons(0), 0);
    }

    /// <summary>What the vehicle on display still costs: the store's price list, else the scene's.</summary>
    private int PriceOnDisplay() => Engine.Store.GetInt(ProgressKeys.Weapons(index), weaponCost[index]);

    /// <summary>The price a buy press would pay, as the carousel shows it; null when the coins do not
    /// cover it, so the press goes straight to the shortfall message.</summary>
    public string? PriceToConfirm()
    {
        var price = PriceOnDisplay();
        return CoinBalance.CanPay(coinsMainMenu, price) ? CoinBalance.Text(price) : null;
    }

    /// <summary>The price of the vehicle on display while the coins do not reach it, for the buy button's look.</summary>
    public int? PriceOutOfReach()
    {
        var price = PriceOnDisplay();
        return CoinBalance.CanPay(coinsMainMenu, price) ? null : price;
    }

    /// <summary>Buys the vehicle on display. A balance equal to the price buys it, as in the garage,
    /// which sells the same vehicles at the same prices.</summary>
    public void GunBuyButton()
    {
        var store = Engine.Store;
        var price = PriceOnDisplay();
        if (!CoinBalance.CanPay(coinsMainMenu, price))
        {
            showMesssage.Object.SetActive(true);
            StartSequence(Showmessagefalse());
            return;
        }
        coinsMainMenu = VehicleOwnership.RecordPurchase(store, index, coinsMainMenu, weaponCost[index], drive: false);
        Engine.Log.Info($"purchase{price}");
        coinsText.Text = CoinBalance.Text(coinsMainMenu);
        Engine.Log.Info($"cash{coinsMainMenu}");
        WeaponSelectButton.SetActive(true);
        WeaponBuyButton.SetActive(false);
        weaponCost[index] = store.GetInt(ProgressKeys.Weapons(index));
        weaponsPrize.Text = "Purchased";
        Gunlock.SetActive(false);
        PurchaseSound?.PlayOneShot(Coins);
    }

    private IEnumerator Showmessagefalse()
    {
        yield return Wait.Seconds(MessageSeconds);
        showMesssage.Object.SetActive(false);
    }

}
