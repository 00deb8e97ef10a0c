using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.State;

/// <summary>
/// The coin balance's arithmetic, for everything that shows, spends or pays coins. A damaged store's
/// negative balance counts as 0, and a sum stops at the largest balance instead of wrapping round.
/// </summary>
public static class Coins
{
    /// <summary>Coins a completed level pays.</summary>
    public const int LevelReward = 300;

    /// <summary>The stored balance, never below 0.</summary>
    public static int Balance(IProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Max(0, store.GetInt(ProgressKeys.TotalEarning));
    }

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, kept between 0 and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int balance, int amount) =>
        (int)Math.Clamp((long)Math.Max(0, balance) + amount, 0, int.MaxValue);
}
