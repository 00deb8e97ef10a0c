using CheckpointRush.Engine;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.State;

/// <summary>
/// What the record book said of the run that just ended, handed from the play scene to the result screen:
/// null when the run did not finish, or when it was a run that keeps no records.
/// </summary>
public sealed class LastRunOffer
{
    /// <summary>The record book's answer for the last finished run, or null.</summary>
    public RecordOffer? Offer { get; set; }

    /// <summary>The hand-over of <paramref name="host"/>, made empty on first use.</summary>
    public static LastRunOffer For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.GetOrAdd(static _ => new LastRunOffer());
    }
}
