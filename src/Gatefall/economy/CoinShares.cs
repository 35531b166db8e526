namespace Gatefall.Economy;

/// <summary>How a coin flight splits its amount over the flying coins.</summary>
public static class CoinShares
{
    /// <summary>
    /// The share each of <paramref name="coins"/> coins credits as it lands, in launch order: an even share
    /// (at least 1) for each but the last, the last carrying the rest. The shares are never negative and add up
    /// to <paramref name="amount"/> exactly; an amount of 0 or less, or no coins, makes no shares (the coins
    /// then fly without crediting anything).
    /// </summary>
    public static List<int> Split(int amount, int coins)
    {
        var shares = new List<int>(Math.Max(0, coins));
        if (coins <= 0 || amount <= 0) return shares;
        int share = Math.Max(1, amount / coins);
        int remaining = amount;
        for (int i = 0; i < coins; i++)
        {
            if (remaining < 1) break;
            if (i == coins - 1) { shares.Add(remaining); break; }
            int d = Math.Min(share, remaining - share);
            shares.Add(d);
            remaining -= d;
        }
        return shares;
    }
}
