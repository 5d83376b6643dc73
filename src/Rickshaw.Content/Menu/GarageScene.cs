using System.Globalization;
using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Menu;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Menu;

/// <summary>
/// The garage: the four rickshaws on the stand, one at a time, each with its card of figures,
/// the arrows between them, buy or select, the coins, and the way back to the menu.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";
    private static readonly Vector2 CardAt = new(60, 130);

    public static void Build(Scene scene)
    {
        var catalog = VehicleCatalog.Load();
        var garage = scene.CreateObject("Garage").AddComponent<Guns_Selection>();
        foreach (var model in catalog.Models) garage.Prices.Add(model.Price);
        garage.Gun_Model = Showroom.Build(scene, catalog, standX: 1.9f);
        garage.GunsPrefebs = scene.Find("Stand")!;

        var root = Screen(scene, null, "GarageScreen", Rgba.Clear).Object;
        MenuWidgets.Title(scene, root, "GARAGE");
        garage.cash = MenuWidgets.CoinCard(scene, root, "");

        for (var i = 0; i < catalog.Models.Count; i++)
        {
            var statsCard = StatsCard(scene, root, catalog.Models[i], i);
            statsCard.AddComponent<SlideIn>();
            statsCard.SetActive(false);
            garage.Gun_Specification.Add(statsCard);
        }

        // The lock display, below the card: price, lock, and buy or select.
        var deal = Card(scene, root, "DealCard", TopLeft, new Vector2(380, 150), TopLeft, CardAt + new Vector2(0, 400)).Object;
        garage.LockImage = MenuWidgets.PriceCoin(scene, deal, TopLeft, new Vector2(40, 40), TopLeft, new Vector2(20, 14));
        garage.CashRequired = Text(scene, deal, "Price", "", 30, TopLeft, new Vector2(280, 40), TopLeft, new Vector2(72, 14), TextAlign.Left, Accent, bold: true);
        (garage.GunsBuy, garage.Selectbtn) = MenuWidgets.DealButtons(scene, deal, 18, garage.buy_Guns, () => Guns_Selection.g_no,
            garage.PriceToConfirm, garage.PriceOutOfReach, garage.SelectButton);

        MenuWidgets.DrivenBadge(scene, deal, new Vector2(20, 14), () => Guns_Selection.g_no);
        garage.PurchasedText = Notice(scene, root, "PurchasedText", "Bought! It's yours to drive.", Good);
        garage.LowCashText = Notice(scene, root, "LowCashText", "Not enough coins yet: deliver more passengers!", Bad);

        Button(scene, root, "PreviousButton", "<", Centre, new Vector2(70, 70), Centre, new Vector2(-150, 40), Neutral, null, garage.PreviousModleBtn, 38);
        Button(scene, root, "NextButton", ">", Centre, new Vector2(70, 70), Centre, new Vector2(320, 40), Neutral, null, garage.NextModleBtn, 38);
        MenuWidgets.BackButton(scene, root, garage.backButton).Place(BottomRight, new Vector2(180, 56), BottomRight, new Vector2(-40, -30));

        // The garage opens on its display, as the menu's garage button means, on the model the
        // player left it on, or on the ride chosen since: the first frame drawn shows it before the
        // garage starts.
        Guns_Selection.ShowRideIfChanged(scene.Engine.Store);
        garage.Gun_Model[Guns_Selection.g_no].SetActive(true);
        garage.Gun_Specification[Guns_Selection.g_no].SetActive(true);
        garage.Guns_Selected();
        garage.PurchaseSound = MenuWidgets.Finish(scene);
    }

    /// <summary>A model's card: its name, the carousel's three bars and the figures behind them.</summary>
    private static SceneObject StatsCard(Scene scene, SceneObject root, VehicleDefinition model, int number)
    {
        var card = Card(scene, root, $"Stats{number}", TopLeft, new Vector2(380, 380), TopLeft, CardAt).Object;
        Text(scene, card, "VehicleName", model.Name, 30, TopLeft, new Vector2(340, 44), TopLeft, new Vector2(20, 16), TextAlign.Left, bold: true);
        MenuWidgets.StatBar(scene, card, "Acceleration", 76, model.Stats.Acceleration);
        MenuWidgets.StatBar(scene, card, "Handling", 140, model.Stats.Handling);
        MenuWidgets.StatBar(scene, card, "Top speed", 204, model.Stats.TopSpeed);
        var t = model.Tuning;
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"Top speed {t.TopSpeed * 3.6f:F0} km/h\n0 to 30 km/h in {30 / 3.6f / t.Acceleration:F1} s\nWeight {t.Mass:F0} kg");
        Text(scene, card, "Figures", figures, 20, TopLeft, new Vector2(340, 90), TopLeft, new Vector2(20, 268), TextAlign.Left, DimInk);
        return card;
    }

    private static SceneObject Notice(Scene scene, SceneObject root, string name, string text, Rgba color)
    {
        var label = Text(scene, root, name, text, 24, BottomCentre, new Vector2(700, 40), BottomCentre, new Vector2(120, -110), color: color, bold: true);
        label.Object.SetActive(false);
        return label.Object;
    }
}
