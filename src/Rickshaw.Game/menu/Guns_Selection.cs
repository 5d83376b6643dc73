using System.Collections;
using System.Globalization;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>
/// The garage: shows the four rickshaws one at a time with their figures, sells models 1
/// to 3 and selects the one the levels place ("Bike"). A model once bought stays owned, here and in
/// the menu's carousel (see <see cref="VehicleOwnership"/>).
/// </summary>
public sealed class Guns_Selection : Component
{
    /// <summary>The model prices in coins, in model order, as the scene reads them from the vehicle
    /// data; model 0 is never sold.</summary>
    public List<int> Prices = new();
    public const int LastModel = 3;
    /// <summary>The scene the back button returns to: the main menu.</summary>
    public const int MenuSceneIndex = 3;
    /// <summary>How long a notice stays up after a purchase or a refusal.</summary>
    public const float NoticeSeconds = 3f;

    public SceneObject GunsPrefebs = null!;
    /// <summary>Kept for the scene to set; the garage's code does not use it.</summary>
    public SceneObject? button1;
    /// <summary>Kept for the scene to set; the garage's code does not use it.</summary>
    public SceneObject? guns;
    public SceneObject GunsBuy = null!;
    public List<SceneObject> Gun_Model = new();
    public List<SceneObject> Gun_Specification = new();
    public SceneObject Selectbtn = null!;
    public SceneObject PurchasedText = null!;
    public SceneObject LowCashText = null!;
    public SceneObject LockImage = null!;
    /// <summary>Kept for the scene to set; the garage's code does not use it.</summary>
    public int ModleNum;
    public TextLabel cash = null!;
    public TextLabel CashRequired = null!;
    /// <summary>Rings up a purchase, if the scene gives it a source.</summary>
    public AudioSource? PurchaseSound;

    private static readonly AudioClip Coins = new("coins");

    /// <summary>The model on display. Class-wide and kept for the whole run, so coming back to the
    /// garage shows the model the player left it on.</summary>
    public static int g_no;
    /// <summary>The ride ("Bike") the garage was last left with; -1 until it has been left this run.</summary>
    public static int RideWhenLeft = -1;

    private static readonly Wait Step = Wait.Seconds(0.001f);

    /// <summary>The price label of a model, as the garage shows it.</summary>
    public string PriceText(int model) => CoinBalance.Text(Prices[model]);

    /// <summary>The price a buy press would pay for the model on display, as the garage shows it;
    /// null when it would buy nothing (model 0, or the coins fall short), so the press goes
    /// straight to the shortfall notice.</summary>
    public string? PriceToConfirm()
    {
        var model = g_no;
        return model != 0 && CoinBalance.CanPay(Engine.Store.GetInt(ProgressKeys.Coins), Prices[model]) ? PriceText(model) : null;
    }

    /// <summary>The price of the model on display while the coins do not reach it, for the buy button's look.</summary>
    public int? PriceOutOfReach()
    {
        var model = g_no;
        return model == 0 || CoinBalance.CanPay(Engine.Store.GetInt(ProgressKeys.Coins), Prices[model]) ? null : Prices[model];
    }

    /// <summary>Puts the rickshaw being driven on display when the ride has changed since the garage
    /// was last left (the menu's carousel chooses rides too), and on the first visit: a player who has
    /// just bought and chosen a ride expects to find it here. Otherwise the garage opens where it was left.</summary>
    public static void ShowRideIfChanged(ProgressStore store)
    {
        var ride = store.GetInt(ProgressKeys.Bike);
        if (ride != RideWhenLeft && ride >= 0 && ride <= LastModel) g_no = ride;
    }

    protected override void OnStart()
    {
        ShowCash();
        Gun_Model[g_no].SetActive(true);
        Gun_Specification[g_no].SetActive(true);
    }

    public void Guns_Selected()
    {
        GunsPrefebs.SetActive(true);
        GunCheck(g_no, clearLabel: true);
    }

    public void NextModleBtn()
    {
        if (PurchasedText.ActiveInScene) PurchasedText.SetActive(false);
        if (g_no < Gun_Model.Count - 1)
        {
            StartSequence(NextGun());
            return;
        }
        ShowOnly(0);
        g_no = 0;
        ShowUnlocked(clearLabel: true);
        Engine.Log.Info($"Next Gun no{g_no}");
        GunCheck(g_no, clearLabel: false);
    }

    private IEnumerator NextGun()
    {
        yield return Step;
        // A second press may have got here first; the last model has no next.
        if (g_no >= Gun_Model.Count - 1) yield break;
        Gun_Model[g_no].SetActive(false);
        Gun_Specification[g_no].SetActive(false);
        g_no++;
        Gun_Model[g_no].SetActive(true);
        Gun_Specification[g_no].SetActive(true);
        GunCheck(g_no, clearLabel: false);
        Engine.Log.Info($"{g_no}");
    }

    public void PreviousModleBtn()
    {
        if (PurchasedText.ActiveInScene) PurchasedText.SetActive(false);
        if (g_no > 0)
        {
            StartSequence(PreviousGun());
            return;
        }
        ShowOnly(LastModel);
        g_no = LastModel;
        GunCheck(g_no, clearLabel: false);
        Engine.Log.Info($"Prev Gun no{g_no}");
    }

    private IEnumerator PreviousGun()
    {
        Gun_Model[g_no].SetActive(false);
        Gun_Specification[g_no].SetActive(false);
        yield return Step;
        // A second press may have got here first; the first model has no previous.
        if (g_no <= 0) yield break;
        // ... and showed the model it stepped to, which this step moves on from.
        Gun_Model[g_no].SetActive(false);
        Gun_Specification[g_no].SetActive(false);
        g_no--;
        Gun_Model[g_no].SetActive(true);
        Gun_Specification[g_no].SetActive(true);
        GunCheck(g_no, clearLabel: false);
        if (g_no == 0) ShowUnlocked(clearLabel: true);
        Engine.Log.Info($"{g_no}");
    }

    public void Select_Gun(int Gun)
    {
        foreach (var panel in Gun_Specification) panel.SetActive(false);
        if (Gun < 0 || Gun > LastModel) return;
        g_no = Gun;
        GunCheck(Gun, clearLabel: true);
        Gun_Specification[Gun].SetActive(true);
    }

    public void buy_Guns()
    {
        var store = Engine.Store;
        var coins = store.GetInt(ProgressKeys.Coins);
        var model = g_no;
        // Owned already: the buy button is hidden for it, and paying twice is what it must never do.
        if (model != 0 && VehicleOwnership.IsOwned(store, model)) return;
        if (model == 0 || !CoinBalance.CanPay(coins, Prices[model]))
        {
            LowCashText.SetActive(true);
            Schedule(textoff, NoticeSeconds);
            return;
        }
        VehicleOwnership.RecordPurchase(store, model, coins, Prices[model], drive: true);
        ShowCash();
        GunsBuy.SetActive(false);
        PurchasedText.SetActive(true);
        Selectbtn.SetActive(true);
        LockImage.SetActive(false);
        CashRequired.Text = "";
        PurchaseSound?.PlayOneShot(Coins);
        Schedule(textoff, NoticeSeconds);
    }

    public void SelectButton() => Engine.Store.SetInt(ProgressKeys.Bike, g_no);

    private void textoff()
    {
        PurchasedText.SetActive(false);
        LowCashText.SetActive(false);
    }

    public void backButton()
    {
        RideWhenLeft = Engine.Store.GetInt(ProgressKeys.Bike);
        Engine.Scenes.Load(MenuSceneIndex);
    }

    /// <summary>The lock display: buy button, lock and price for a model not owned, else the select button.</summary>
    private void GunCheck(int model, bool clearLabel)
    {
        if (!VehicleOwnership.IsOwned(Engine.Store, model))
        {
            GunsBuy.SetActive(true);
            Selectbtn.SetActive(false);
            LockImage.SetActive(true);
            CashRequired.Text = PriceText(model);
            return;
        }
        ShowUnlocked(clearLabel);
    }

    private void ShowUnlocked(bool clearLabel)
    {
        GunsBuy.SetActive(false);
        Selectbtn.SetActive(true);
        LockImage.SetActive(false);
        if (clearLabel) CashRequired.Text = "";
    }

    private void ShowOnly(int model)
    {
        foreach (var m in Gun_Model) m.SetActive(false);
        foreach (var panel in Gun_Specification) panel.SetActive(false);
        Gun_Model[model].SetActive(true);
        Gun_Specification[model].SetActive(true);
    }

    private void ShowCash() => cash.Text = CoinBalance.Text(Engine.Store.GetInt(ProgressKeys.Coins));
}
