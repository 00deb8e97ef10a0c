using System.Numerics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Content;

/// <summary>The body a pickup is built with, and so how the vehicle takes it.</summary>
public enum PickupBody
{
    /// <summary>A ball resting on the ground, kinematic until released; scores on contact.</summary>
    Ball,

    /// <summary>A box resting on the ground, kinematic until released; scores on contact.</summary>
    Box,

    /// <summary>A standing bottle inside one of the course's bottle volumes, which releases it; scores on contact.</summary>
    Bottle,

    /// <summary>A marker over the road, driven through; scores when the vehicle enters its trigger.</summary>
    Marker,
}

/// <summary>What happens when the vehicle's release component touches a pickup.</summary>
public enum PickupRelease
{
    /// <summary>Nothing: the pickup is not a loose body (a marker), or something else releases it (a bottle's volume).</summary>
    None,

    /// <summary>Released by the player or a moving body, with the small ball effect.</summary>
    SmallBurst,

    /// <summary>Released by the player or a moving body, with the big ball effect.</summary>
    BigBurst,

    /// <summary>Released by the player only, without an effect.</summary>
    Knock,
}

/// <summary>Which of the head-up display's two score pop-ups a pickup shows when it scores.</summary>
public enum PickupFeedback
{
    /// <summary>The football pop-up.</summary>
    Football,

    /// <summary>The smash pop-up.</summary>
    Smash,
}

/// <summary>
/// One kind of pickup: the name a course file gives it, the tag its object carries, what it scores, and
/// how it looks, is built, is released and shows that it scored.
/// </summary>
public sealed record PickupKind
{
    /// <summary>The name in a course file's <c>pickups[].kind</c>.</summary>
    public required string Kind { get; init; }

    /// <summary>The tag the built object carries until it scores.</summary>
    public required string Tag { get; init; }

    /// <summary>Points it adds to the run's score, more than 0.</summary>
    public required int Score { get; init; }

    /// <summary>The mesh drawn for it.</summary>
    public required string Mesh { get; init; }

    /// <summary>The mesh's tint.</summary>
    public required Rgba Color { get; init; }

    public required PickupBody Body { get; init; }

    /// <summary>The body's full extents (a ball's is its diameter on each axis; a marker's is its mesh's).</summary>
    public required Vector3 Size { get; init; }

    /// <summary>The body's mass once released (a bottle's volume gives bottles their own).</summary>
    public float Mass { get; init; } = 1f;

    /// <summary>The name of the built object.</summary>
    public required string ObjectName { get; init; }

    public PickupRelease Release { get; init; }

    public PickupFeedback Feedback { get; init; }

    /// <summary>Whether every course must carry at least one.</summary>
    public bool OnEveryCourse { get; init; } = true;

    /// <summary>Whether it is taken by driving through it rather than by contact.</summary>
    public bool DrivenThrough => Body == PickupBody.Marker;
}
