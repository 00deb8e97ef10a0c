using CheckpointRush.Engine;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.State;

/// <summary>
/// What the end of a run books: its "Earning" goes onto "TotalEarning", and a completed level that is the
/// highest unlocked one raises "UnlockedLevel" by one. A completed level is booked at the finish, in the
/// one change that stores the run's result (and its record); the result screen that follows shows the
/// run without booking it again. Any other visit of the result screen books the run as it opens.
/// </summary>
public sealed class RunBooking
{
    private bool _bookedAtFinish;

    /// <summary>
    /// Adds the booking to <paramref name="changes"/> and returns them: the run is what the changes store,
    /// on top of what <paramref name="store"/> holds.
    /// </summary>
    public static ProgressChanges Book(IProgressStore store, ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(changes);
        var earning = changes.GetInt(store, ProgressKeys.Earning);
        changes.SetInt(ProgressKeys.TotalEarning, Coins.Add(changes.GetInt(store, ProgressKeys.TotalEarning), earning));
        if (changes.GetString(store, ProgressKeys.GameOver) == ResultReasons.LevelComplete)
        {
            // Only the highest unlocked level opens the next one; a replay of an earlier level opens nothing.
            var unlocked = changes.GetInt(store, ProgressKeys.UnlockedLevel);
            if (unlocked == changes.GetInt(store, ProgressKeys.Level))
            {
                changes.SetInt(ProgressKeys.UnlockedLevel, unlocked + 1);
            }
        }

        return changes;
    }

    /// <summary>Notes that the run that ends on <paramref name="host"/> was booked at its finish.</summary>
    public static void BookedAtFinish(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Registry.GetOrAdd(static _ => new RunBooking())._bookedAtFinish = true;
    }

    /// <summary>Whether the run was booked at its finish, once: the note is cleared for the next run.</summary>
    public static bool TakeBookedAtFinish(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Registry.Get<RunBooking>() is not { _bookedAtFinish: true } booking)
        {
            return false;
        }

        booking._bookedAtFinish = false;
        return true;
    }
}
