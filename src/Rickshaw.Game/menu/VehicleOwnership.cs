using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Game.Menu;

/// <summary>
/// Which rickshaws the player owns, as the menu's carousel and the garage both see it. The two
/// screens sell the same four vehicles, so a purchase in either is written in the keys of both: the
/// carousel's remaining price ("Weapons" and the index, 0 once owned) and the garage's ownership
/// mark ("BikeOwned" and the index). "Bike" stays the vehicle the levels place, so a save from
/// before the ownership marks keeps the one vehicle it had.
/// </summary>
public static class VehicleOwnership
{
    /// <summary>Model 0 comes free; a model is owned once bought on either screen, and the one in
    /// "Bike" is owned too (an older save records nothing else).</summary>
    public static bool IsOwned(ProgressStore store, int model) =>
        model == 0
        || store.GetInt(ProgressKeys.Bike) == model
        || store.GetInt(ProgressKeys.BikeOwned(model)) != 0
        // A carousel price paid off: the key exists and holds 0 (an absent key is not a purchase).
        || store.GetInt(ProgressKeys.Weapons(model), -1) == 0;

    /// <summary>Pays <paramref name="price"/> for <paramref name="model"/> from <paramref name="balance"/>,
    /// in one save: the coins and the ownership of both screens change together or not at all, so
    /// a crash can never take the coins and leave the vehicle unbought. With <paramref name="drive"/>
    /// the model also becomes the one the levels place. Returns the new balance.</summary>
    public static int RecordPurchase(ProgressStore store, int model, int balance, int price, bool drive)
    {
        var left = CoinBalance.Add(balance, -price);
        var owned = (ProgressKeys.BikeOwned(model), 1);
        var paid = (ProgressKeys.Weapons(model), 0);
        var coins = (ProgressKeys.Coins, left);
        if (drive) store.SetInts(owned, paid, coins, (ProgressKeys.Bike, model));
        else store.SetInts(owned, paid, coins);
        return left;
    }
}
