using CheckpointRush.Game.Content;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The line the result screen shows under its panel's texts, saying what ended the run in the player's
/// words. Bikes are ridden and cars driven, so a fall into water reads "You rode into the water" on a bike
/// and "You drove into the water" in a car.
/// </summary>
public static class RunCauses
{
    /// <summary>The clock ran out while the vehicle still stood where the run began.</summary>
    public const string TimeOutBeforeSetOff = "The clock ran out before you set off";

    /// <summary>The clock ran out on the way.</summary>
    public const string TimeOut = "The clock ran out";

    /// <summary>The end point was reached with a score below the course's target.</summary>
    public const string ShortScore = "You reached the end point short of the score";

    /// <summary>The end point was reached with the score the course asked for.</summary>
    public const string Finished = "You reached the end point";

    /// <summary>
    /// A crash into the object named <paramref name="name"/> ("water", "rock", …): into a volume the vehicle
    /// falls into (<paramref name="fallsIn"/>: water and pits) it rides or drives ("You rode into the
    /// water"), into anything else it crashes ("You crashed into the rock").
    /// </summary>
    public static string IntoVolume(string? name, bool fallsIn, VehicleKind vehicle)
    {
        var what = string.IsNullOrWhiteSpace(name) ? "a hazard" : "the " + name.Trim().ToLowerInvariant();
        if (!fallsIn)
        {
            return "You crashed into " + what;
        }

        return (vehicle == VehicleKind.Bike ? "You rode into " : "You drove into ") + what;
    }

    /// <summary>The kind of the vehicle stored as the player's choice.</summary>
    public static VehicleKind ChosenKind(Engine.GameHost host) => GameContent.Of(host).Vehicles[PlayChoice.Vehicle(host) - 1].Tuning.Kind;
}
