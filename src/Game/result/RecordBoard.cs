using System.Text;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Result;

/// <summary>
/// The records on the result screen of a completed run: "New record!" when the run is one, and a line
/// with the run's time, the best time and the time at each checkpoint.
/// </summary>
public sealed class RecordBoard : Component
{
    /// <summary>The text shown on a record run.</summary>
    public const string NewRecord = "New record!";

    /// <summary>The "New record!" badge.</summary>
    public SceneObject? badge;

    /// <summary>The line of times and its band.</summary>
    public SceneObject? line;

    /// <summary>The line's text.</summary>
    public UiText? lineText;

    /// <summary>The line for a run that was offered to the record book.</summary>
    public static string Describe(RecordOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var text = new StringBuilder("Your time ").Append(offer.Run.Seconds).Append(" s");
        if (offer.IsRecord && offer.PreviousBest is { } was)
        {
            text.Append(" (best was ").Append(was.Seconds).Append(" s)");
        }
        else if (!offer.IsRecord && offer.PreviousBest is { } best)
        {
            text.Append("    Best ").Append(best.Seconds).Append(" s");
        }

        if (offer.Run.SplitsMs.Count > 0)
        {
            text.Append("    Checkpoints ");
            for (var i = 0; i < offer.Run.SplitsMs.Count; i++)
            {
                text.Append(i > 0 ? ", " : "").Append(RunRecord.FormatSeconds(offer.Run.SplitsMs[i])).Append(" s");
            }
        }

        return text.ToString();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        badge?.Hide();
        line?.Hide();
        var store = Host.Store;
        if (store.GetString(ProgressKeys.GameOver) != ResultReasons.LevelComplete
            || LastRunOffer.For(Host).Offer is not { } offer
            || offer.Run.Level != (Content.OwnCourseChoice.Of(Host) is { } own ? own.Course.RecordLevel : store.GetInt(ProgressKeys.Level)))
        {
            return;
        }

        if (lineText is not null)
        {
            lineText.Text = Describe(offer);
        }

        line?.Show();
        badge?.SetShown(offer.IsRecord);
    }
}
