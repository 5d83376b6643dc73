namespace Rickshaw.Game.LevelPlay;

/// <summary>Arithmetic on the player's "Coins": a balance stays between 0 and the largest
/// 32-bit value, so a long career of rewards cannot wrap round to a debt.</summary>
public static class CoinBalance
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> (a reward, or a
    /// negative price), held to 0..<see cref="int.MaxValue"/>.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0, int.MaxValue);

    /// <summary>Whether <paramref name="balance"/> pays <paramref name="price"/>: a balance equal to
    /// the price buys. Every shop screen asks this one rule, both before it pays and before it
    /// asks the player to confirm.</summary>
    public static bool CanPay(int balance, int price) => balance >= price;

    /// <summary>Coins as every screen shows them, beside the coin picture: "5,000".</summary>
    public static string Text(int coins) => coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
