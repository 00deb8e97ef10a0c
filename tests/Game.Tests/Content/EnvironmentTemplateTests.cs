/*
 * Instantiates each environment template in turn and checks that the live copy applies its sky,
 * ambient light and fog to the host's rendering, with one lighting refresh per copy.
 */
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Tests;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Scenes;

namespace CheckpointRush.Game.Tests.Content;

public class EnvironmentTemplateTests
{
    [Fact]
    public void Each_template_copy_sets_its_own_look_and_asks_for_the_lighting_refresh()
    {
        IReadOnlyDictionary<string, SceneObject>? templates = null;
        using var host = TestHosts.WithScene(scene => templates = EnvironmentTemplates.Build(scene));
        // Only the template keys are sorted, so CourseKinds.Environments must itself be in ordinal
        // order.
        Assert.Equal(CourseKinds.Environments, templates!.Keys.Order(StringComparer.Ordinal));

        var skies = new HashSet<Rgba>();
        foreach (var name in CourseKinds.Environments)
        {
            var template = templates[name];
            var look = template.GetComponent<EnvironmentLook>()!;
            // The counter runs on across copies, so it is read before each one and compared by
            // difference.
            var refreshes = host.Rendering.EnvironmentRefreshes;

            var copy = SceneObject.Instantiate(template, host.Scenes.Current);
            Assert.True(copy.IsLive);
            Assert.Equal(look.SkyTop, host.Rendering.SkyTop);
            Assert.Equal(look.Ambient, host.Rendering.Ambient);
            Assert.Equal(look.FogDensity, host.Rendering.FogDensity);
            host.RunFrames(1);
            Assert.Equal(refreshes + 1, host.Rendering.EnvironmentRefreshes);

            // Add returns false for a colour already in the set, which catches two environments
            // sharing a sky.
            Assert.True(skies.Add(look.SkyTop), $"{name} has the sky of another environment");
            copy.Destroy();
        }
    }
}
