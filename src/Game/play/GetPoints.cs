using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;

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

    /// <summary>Score for a collision with an object of that tag, or 0 for a tag that does not score.</summary>
    public static int CollisionScore(string tag) => tag switch
    {
        "football" or "football12" => 10,
        "bottle" => 20,
        "Box" => 15,
        _ => 0,
    };

    /// <inheritdoc/>
    protected override void Awake() => Host.Registry.Set(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Host.Registry.Clear(this);

    /// <inheritdoc/>
    protected override void OnCollisionEnter(SceneObject other)
    {
        // Independent tests in a fixed order; a match re-tags the object, so later tests fail.
        if (other.Tag == "football")
        {
            Score(other, 10, foot);
        }

        if (other.Tag == "football12")
        {
            Score(other, 10, foot);
        }

        if (other.Tag == "bottle")
        {
            Score(other, 20, tri);
        }

        if (other.Tag == "Box")
        {
            Score(other, 15, tri);
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != "point")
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
        score += 20;
        StartSequence(off());
    }

    private void Score(SceneObject other, int amount, SceneObject? feedback)
    {
        feedback?.Show();
        other.Tag = SceneObject.Untagged;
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
