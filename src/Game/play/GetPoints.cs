using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The run's score, on the player's vehicle. Each football, bottle and box scores once on collision (it
/// loses its tag), each point marker once when driven through (it is hidden).
/// </summary>
public sealed class GetPoints : Component
{
    /// <summary>The score counter of the current host's vehicle that came alive last, or null.</summary>
    public static GetPoints? instance => GameHost.Current?.Registry.Get<GetPoints>();

    public int score;
    public SceneObject? foot;
    public SceneObject? tri;
    public SceneObject? prefab;

    /// <inheritdoc/>
    protected override void Awake() => Host.Registry.Set(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Host.Registry.Clear(this);

    /// <inheritdoc/>
    protected override void OnCollisionEnter(SceneObject other)
    {
        // Independent tests in a fixed order; a match re-tags the object, so later tests fail.
        if (other.Tag == GameTags.Football)
        {
            Score(other, PickupScores.Football, foot);
        }

        if (other.Tag == GameTags.Football12)
        {
            Score(other, PickupScores.Football12, foot);
        }

        if (other.Tag == GameTags.Bottle)
        {
            Score(other, PickupScores.Bottle, tri);
        }

        if (other.Tag == GameTags.Box)
        {
            Score(other, PickupScores.Box, tri);
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != GameTags.Point)
        {
            return;
        }

        tri?.Show();
        if (prefab is not null)
        {
            prefab.Position = other.Position;
            SceneObject.Instantiate(prefab, SceneObject.Scene);
        }

        other.Hide();
        score += PickupScores.Point;
        StartSequence(off());
    }

    private void Score(SceneObject other, int amount, SceneObject? feedback)
    {
        feedback?.Show();
        other.Tag = GameTags.Untagged;
        score += amount;
        StartSequence(off());
    }

    private IEnumerator<Wait> off()
    {
        yield return Wait.Seconds(1f);
        foot?.Hide();
        tri?.Hide();
    }
}
