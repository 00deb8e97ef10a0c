using System.Numerics;

namespace CheckpointRush.Game.Vehicles;

/// <summary>Finds where a vehicle that is lost, or whose driver asks for it, is put back.</summary>
public interface IVehiclePlacer
{
    /// <summary>
    /// A place for <paramref name="vehicle"/>, which is at <paramref name="from"/>: its position (on the
    /// ground) and an upright rotation. False when there is none, and the vehicle is put back where it is.
    /// </summary>
    bool TryPlace(Vehicle vehicle, Vector3 from, out Vector3 position, out Quaternion rotation);
}
