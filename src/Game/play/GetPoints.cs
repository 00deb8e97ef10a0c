using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The run's score, on the player's vehicle. Each pickup taken by contact (a football, a bottle, a box)
/// scores once on collision (it loses its tag), each one driven through (a point marker) once when driven
/// through (it is hidden); what each scores comes from its kind.
/// </summary>
public sealed class GetPoints : Component
{
    /// <summary>The score counter of the current host's vehicle that came alive last, or null.</summary>
    public static GetPoints? instance => GameHost.Current?.Registry.Get<GetPoints>();

    public int score;
    public SceneObject? foot;
    public SceneObject? tri;
    public SceneObject? prefab;

    // The kinds of pickup this run scores, from the content the game plays.
    private IReadOnlyList<PickupKind> _kinds = ShippedPickups.All;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Host.Registry.Set(this);
        _kinds = GameContent.Of(Host).Pickups;
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Host.Registry.Clear(this);

    /// <inheritdoc/>
    protected override void OnCollisionEnter(SceneObject other)
    {
        // Independent tests in a fixed order, one per kind taken by contact; a match re-tags the object, so
        // later tests fail.
        for (var i = 0; i < _kinds.Count; i++)
        {
            var kind = _kinds[i];
            if (!kind.DrivenThrough && other.Tag == kind.Tag)
            {
                Score(other, kind.Score, kind.Feedback == PickupFeedback.Football ? foot : tri);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        for (var i = 0; i < _kinds.Count; i++)
        {
            var kind = _kinds[i];
            if (kind.DrivenThrough && other.Tag == kind.Tag)
            {
                DriveThrough(other, kind);
                return;
            }
        }
    }

    private void DriveThrough(SceneObject other, PickupKind kind)
    {
        (kind.Feedback == PickupFeedback.Football ? foot : tri)?.Show();
        if (prefab is not null)
        {
            prefab.Position = other.Position;
            SceneObject.Instantiate(prefab, SceneObject.Scene);
        }

        other.Hide();
        score += kind.Score;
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
