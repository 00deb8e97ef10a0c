using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.State;

/// <summary>What the level list does the first time it opens on a fresh store: level 1 becomes playable.</summary>
public static class FirstUnlock
{
    /// <summary>
    /// Stores "UnlockedLevel" = 1 and "1" = "1 0" when nothing is unlocked yet; a store that has unlocked
    /// any level is left as it is. True when it unlocked level 1.
    /// </summary>
    public static bool Apply(IProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.GetInt(ProgressKeys.UnlockedLevel) != 0)
        {
            return false;
        }

        store.SetInt(ProgressKeys.UnlockedLevel, 1);
        store.SetString(ProgressKeys.FirstUnlock, ProgressKeys.FirstUnlockValue);
        return true;
    }
}
