using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Props;

/// <summary>Sends out one burst of its object's particles each time the object is shown.</summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Particles in one burst.</summary>
    public int Count { get; set; } = 24;

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.GetComponent<ParticleEmitter>()?.Emit(Count);
}

/// <summary>The pickups' effects: a burst of gold where a point marker was passed, confetti as a ball is knocked away.</summary>
public static class Effects
{
    /// <summary>Gold of the point marker's burst.</summary>
    public static readonly Rgba PointGold = new(255, 214, 64);

    /// <summary>
    /// The template copied where a point marker is passed: a burst of gold sparks that rises and falls. The
    /// copy stays in the scene, spent, until the scene ends.
    /// </summary>
    public static SceneObject PointBurstTemplate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var template = scene.CreateTemplate("PointBurst");
        template.Add(new ParticleEmitter
        {
            Emitting = false,
            Color = PointGold,
            EndColor = new Rgba(255, 120, 40, 0),
            Size = 0.35f,
            EndSize = 0.08f,
            Lifetime = 0.9f,
            Speed = 6f,
            Spread = 70f,
            Gravity = new Vector3(0, -9f, 0),
        });
        template.Add(new ParticleBurst { Count = 40 });
        return template;
    }

    /// <summary>
    /// The effects of a vehicle's <see cref="items"/>: at the nose, white and black confetti for a football,
    /// orange for a big ball, each a hidden child that bursts when shown. The first is also the object whose
    /// steady emission <see cref="items"/> switches off, so the effect is the burst alone.
    /// </summary>
    public static void AddReleaseEffects(Scene scene, SceneObject vehicle, items knock, Vector3 nose)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(knock);
        var football = Burst(scene, vehicle, "FootballEffect", nose, Rgba.White, new Rgba(40, 40, 44, 0));
        var big = Burst(scene, vehicle, "BigBallEffect", nose, new Rgba(255, 150, 40), new Rgba(255, 214, 64, 0));
        knock.Prefab = football;
        knock.tofeefect = football;
        knock.fotbaleffect = big;
    }

    private static SceneObject Burst(Scene scene, SceneObject vehicle, string name, Vector3 at, Rgba color, Rgba end)
    {
        var obj = scene.Create(name, vehicle);
        obj.LocalPosition = at;
        obj.Add(new ParticleEmitter
        {
            Rate = 30f,
            Color = color,
            EndColor = end,
            Size = 0.22f,
            EndSize = 0.06f,
            Lifetime = 0.7f,
            Speed = 5f,
            Spread = 60f,
            Gravity = new Vector3(0, -9f, 0),
        });
        obj.Add(new ParticleBurst { Count = 28 });
        obj.Hide();
        return obj;
    }
}
