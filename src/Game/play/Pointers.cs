using CheckpointRush.Engine.Scenes;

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
