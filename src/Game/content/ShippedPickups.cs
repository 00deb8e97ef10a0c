/*
 * Builds one fixed table of pickup descriptions when the class is initialised and hands out that
 * same list on every read. The entries are plain data, so a change here alters a kind without
 * touching any logic in this class. The bottle and point entries set no Mass and so keep whatever
 * default PickupKind gives. Kind and Tag are separate strings that differ for the box ("box"
 * against "Box"), so one can't stand in for the other in a case-sensitive comparison.
 */
using System.Numerics;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Content;

/// <summary>The pickup kinds the game ships, in the order the scoring tests them.</summary>
public static class ShippedPickups
{
    /// <summary>Every shipped kind.</summary>
    public static IReadOnlyList<PickupKind> All { get; } =
    [
        new PickupKind
        {
            // Shares its mesh, score, feedback and ObjectName with football12, so only Kind and
            // Tag name the two apart. The one-argument Vector3 fills all three axes: 0.6 each way
            // here against 1.2 there, eight times the volume for about 4.4 times the mass (0.45 to
            // 2).
            Kind = "football", Tag = "football", Score = 10, Mesh = MeshNames.Football, Color = Palette.Football,
            Body = PickupBody.Ball, Size = new Vector3(0.6f), Mass = 0.45f, ObjectName = "Ball",
            Release = PickupRelease.SmallBurst, Feedback = PickupFeedback.Football,
        },
        new PickupKind
        {
            Kind = "football12", Tag = "football12", Score = 10, Mesh = MeshNames.Football, Color = Palette.BigBall,
            Body = PickupBody.Ball, Size = new Vector3(1.2f), Mass = 2f, ObjectName = "Ball",
            Release = PickupRelease.BigBurst, Feedback = PickupFeedback.Football,
        },
        new PickupKind
        {
            Kind = "bottle", Tag = "bottle", Score = 20, Mesh = MeshNames.Bottle, Color = Palette.Bottle,
            Body = PickupBody.Bottle, Size = new Vector3(0.36f, 1.0f, 0.36f), ObjectName = "Bottle",
            Release = PickupRelease.None, Feedback = PickupFeedback.Smash,
        },
        new PickupKind
        {
            Kind = "box", Tag = "Box", Score = 15, Mesh = MeshNames.Box, Color = Palette.Crate,
            Body = PickupBody.Box, Size = new Vector3(1.2f, 0.9f, 0.9f), Mass = 4f, ObjectName = "Box",
            Release = PickupRelease.Knock, Feedback = PickupFeedback.Smash,
        },
        new PickupKind
        {
            Kind = "point", Tag = "point", Score = 20, Mesh = MeshNames.PointMarker, Color = Palette.PointMarker,
            Body = PickupBody.Marker, Size = new Vector3(1.4f, 1.4f, 0.22f), ObjectName = "PointMarker",
            Release = PickupRelease.None, Feedback = PickupFeedback.Smash,
        },
    ];
}
