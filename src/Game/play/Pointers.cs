using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>Turns its object towards the first live object with a tag, showing <see cref="Visual"/> only while there is one.</summary>
public sealed class TagPointer : Component
{
    /// <summary>The tag of the target.</summary>
    public string TargetTag = "";

    /// <summary>What is drawn; hidden while there is no target.</summary>
    public SceneObject? Visual;

    /// <inheritdoc/>
    protected override void Update()
    {
        var target = Host.Scenes.FindWithTag(TargetTag);
        Visual?.SetShown(target is not null);
        if (target is not null)
        {
            SceneObject.LookAt(target.Position);
        }
    }
}

/// <summary>Shows <see cref="Target"/> once an object with <see cref="Tag"/> is live.</summary>
public sealed class ShowWhenTagLive : Component
{
    /// <summary>The object to show.</summary>
    public SceneObject? Target;

    /// <summary>The tag to wait for.</summary>
    public string Tag = "";

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Target is { IsShown: false } && Host.Scenes.FindWithTag(Tag) is not null)
        {
            Target.Show();
        }
    }
}

/// <summary>Hides the play scene's plain ground once the HUD has built the level's environment.</summary>
public sealed class PlainGround : Component
{
    /// <summary>The plain ground's visible surface.</summary>
    public SceneObject? Surface;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Surface is { IsShown: true } && HudCameraScript.instance?.Environment is { IsLive: true })
        {
            Surface.Hide();
        }
    }
}

/// <summary>Keeps <see cref="Target"/> shown exactly while <see cref="Source"/> is live.</summary>
public sealed class ShowWhileLive : Component
{
    /// <summary>The object shown and hidden.</summary>
    public SceneObject? Target;

    /// <summary>The object whose liveness it follows.</summary>
    public SceneObject? Source;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Target is not null && Source is not null && Target.IsShown != Source.IsLive)
        {
            Target.SetShown(Source.IsLive);
        }
    }
}

/// <summary>
/// Keeps the guide arrows where the camera shows them: over the vehicle for the chase view, and in the
/// hood view, whose eye sits below them, a few metres ahead and just above the eye, where the road is seen.
/// </summary>
public sealed class GuidePlacement : Component
{
    /// <summary>Metres ahead of the vehicle the arrows stand in the hood view.</summary>
    public const float HoodAhead = 6f;

    /// <summary>Metres above the hood view's eye.</summary>
    public const float HoodAboveEye = 0.7f;

    /// <summary>The player's camera.</summary>
    public FollowCamera? Camera;

    /// <summary>The head-up display, whose vehicle the arrows follow.</summary>
    public HudCameraScript? Hud;

    /// <summary>How high over the vehicle the arrows stand for the chase view (their own offset).</summary>
    public float ChaseHeight;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Camera is not { View: CameraView.Hood } || Hud?.target is not { } vehicle)
        {
            SceneObject.LocalPosition = Vector3.Zero;
            return;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, vehicle.Rotation);
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 0.01f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var eye = FollowCamera.HoodEye(vehicle).Y;
        SceneObject.LocalPosition = (flat * HoodAhead) + new Vector3(0, eye + HoodAboveEye - ChaseHeight, 0);
    }
}
