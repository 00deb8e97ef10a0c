/*
 * Checks that a root which destroys itself or moves to the survivors while the scene's roots are
 * coming alive does not make the next root miss its Awake.
 */
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests.Scenes;

public class SceneRunTests
{
    /// <summary>
    /// Takes its object out of the scene from inside Awake, by one of the two ways the theory
    /// chooses.
    /// </summary>
    private sealed class LeavesOnAwake(bool destroy) : Component
    {
        protected override void Awake()
        {
            if (destroy)
            {
                SceneObject.Destroy();
            }
            else
            {
                Host.Scenes.SurviveLoads(SceneObject);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_root_that_leaves_the_scene_as_it_comes_alive_does_not_skip_the_next_root(bool destroy)
    {
        var journal = new List<string>();
        using var host = TestHosts.WithScene(scene =>
        {
            scene.Create("Leaver").Add(new LeavesOnAwake(destroy));
            scene.Create("Next").Add(new Recorder("next", journal));
        });
        // "Next" was created right after the leaver, so it is the one a shifted position in the
        // list would pass over.
        Assert.Contains("next:Awake", journal);
    }
}
