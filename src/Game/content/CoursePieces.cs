using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>A point on the ground and the direction an object there faces.</summary>
public readonly record struct Placement(Vector3 Position, float Heading)
{
    /// <summary>The heading as a rotation about +Y.</summary>
    public Quaternion Rotation => Headings.ToRotation(Heading);
}

/// <summary>A box standing on <see cref="Position"/>, <see cref="Size"/> in full extents.</summary>
public readonly record struct Volume(Vector3 Position, Vector3 Size);

/// <summary>A scoring object.</summary>
public readonly record struct Pickup(string Kind, Vector3 Position);

/// <summary>A volume that ends the run: <see cref="Tag"/> is "gameover" for water and pits, "GameOver" for hard obstacles.</summary>
public readonly record struct CrashVolume(string Tag, string Kind, Vector3 Position, Vector3 Size);

/// <summary>A box-shaped piece turned by <see cref="Heading"/>.</summary>
public readonly record struct Block(Vector3 Position, Vector3 Size, float Heading);

/// <summary>A solid piece of scenery on or beside the road.</summary>
public readonly record struct Obstacle(string Kind, Vector3 Position, Vector3 Size, float Heading);

/// <summary>A spinning marker, hidden until the vehicle drives through its <see cref="Volume"/>.</summary>
public readonly record struct CheckpointMarker(Vector3 Position, float Heading, Volume Volume);

/// <summary>One point of the intro camera's path and what it looks at from there.</summary>
public readonly record struct IntroShot(Vector3 Position, Vector3 LookAt);
