namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// The names of everything the game keeps between runs, in one place so a typo cannot split one
/// value into two keys. Every value is a 32-bit integer in the engine's progress store.
/// </summary>
public static class ProgressKeys
{
    /// <summary>The story level the gameplay scene plays next, 0..11.</summary>
    public const string CurrentLevel = "CurrentLevel";
    /// <summary>The highest unlocked story level.</summary>
    public const string LevelLock = "LevelLock";
    /// <summary>The player's coin balance.</summary>
    public const string Coins = "Coins";
    /// <summary>The vehicle the gameplay scene spawns, an index into the level controller's vehicles.</summary>
    public const string Bike = "Bike";
    /// <summary>Whether the menu has stored the initial vehicle prices yet.</summary>
    public const string CheckLocking = "checkLocking";
    /// <summary>The carousel position confirmed in the main menu.</summary>
    public const string SelectedWeapon = "SelectedWeapon";
    /// <summary>Read by the menu, written by nobody.</summary>
    public const string UnlockedWeapon = "UnlockedWeapon";
    /// <summary>The play mode the menu's mode panel chose.</summary>
    public const string Mode = "Mode";
    /// <summary>The free-ride shift under way (or the last one): fares delivered, coins earned and
    /// metres carried so far, saved with each fare's pay.</summary>
    public const string ShiftFares = "ShiftFares";
    public const string ShiftCoins = "ShiftCoins";
    public const string ShiftDistance = "ShiftDistance";
    /// <summary>The best free-ride shift: the one that earned the most coins, and its fares.</summary>
    public const string BestShiftFares = "BestShiftFares";
    public const string BestShiftCoins = "BestShiftCoins";

    /// <summary>Highest story level index; "CurrentLevel" wraps to 0 after it.</summary>
    public const int LastLevel = 11;

    private const string WeaponsPrefix = "Weapons";
    private const string BestTimePrefix = "BestTimeLeft";
    private const string OwnedPrefix = "BikeOwned";

    /// <summary>The key of the price still owed for carousel vehicle <paramref name="index"/>:
    /// the plain decimal digits appended to "Weapons" ("Weapons0", "Weapons12").</summary>
    public static string Weapons(int index) => WeaponsPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The key of the most whole seconds left on story level <paramref name="level"/>'s
    /// timer when it was completed ("BestTimeLeft0"); absent (0) until it has been.</summary>
    public static string BestTimeLeft(int level) => BestTimePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The key that marks garage model <paramref name="model"/> as bought once ("BikeOwned2").</summary>
    public static string BikeOwned(int model) => OwnedPrefix + model.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
