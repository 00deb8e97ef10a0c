using System.Numerics;

namespace CheckpointRush.Game.Vehicles;

/// <summary>
/// Putting the vehicle back: when it is lost (fallen through the world or out of bounds), stuck on its
/// roof, or the driver asks. It goes where its <see cref="Placer"/> says (in the play scene, on the road),
/// else where it is or was last upright, at rest on its wheels.
/// </summary>
public sealed partial class Vehicle
{
    /// <summary>Below this height, or beyond <see cref="Bounds"/> sideways, a vehicle is lost and put back.</summary>
    public const float FloorY = -40f;

    private const float GoodPlaceInterval = 0.5f;
    private const float RoofSeconds = 1.5f;

    private Vector3 _goodPosition;
    private Quaternion _goodRotation = Quaternion.Identity;
    private bool _hasGoodPlace;
    private float _goodTimer;
    private float _roofTimer;
    private string _lostLine = "";
    private string _roofLine = "";

    /// <summary>Half the width of the square the vehicle may drive in, centred on the world's origin.</summary>
    public float Bounds { get; set; } = 2000f;

    /// <summary>How many times the vehicle was put back (lost, or stuck on its roof).</summary>
    public int Recoveries { get; private set; }

    /// <summary>Where the vehicle is put back when it is lost or the driver asks; without one it is put back where it is.</summary>
    public IVehiclePlacer? Placer { get; set; }

    /// <summary>
    /// Puts the vehicle back, at rest: where the <see cref="Placer"/> says (on the road), else on its wheels
    /// where it is, facing the way it faced, a little above the ground.
    /// </summary>
    public void Recover()
    {
        if (_body is null)
        {
            return;
        }

        if (!PlaceByPlacer(_body.Position))
        {
            Place(_body.Position + new Vector3(0, 1.2f, 0), Heading(_body.Rotation));
        }
    }

    // The log lines of a put-back, written once: a put-back in the middle of a run builds no string.
    private void NameRecoveryLines()
    {
        _lostLine = $"Vehicle: '{SceneObject.Name}' left the course; it was put back.";
        _roofLine = $"Vehicle: '{SceneObject.Name}' was stuck on its roof; it was put back on its wheels.";
    }

    // Shown again: where it last stood upright belongs to the time before.
    private void ForgetGoodPlace()
    {
        _hasGoodPlace = false;
        _roofTimer = 0;
    }

    private bool CheckLost(Vector3 pos)
    {
        if (pos.Y >= FloorY && MathF.Abs(pos.X) <= Bounds && MathF.Abs(pos.Z) <= Bounds)
        {
            return false;
        }

        Host.Log.Warn(_lostLine);
        if (PlaceByPlacer(pos))
        {
            return true;
        }

        if (_hasGoodPlace)
        {
            Place(_goodPosition + new Vector3(0, 1.5f, 0), _goodRotation);
        }
        else
        {
            Place(new Vector3(0, 2, 0), Quaternion.Identity);
        }

        return true;
    }

    private void CheckRoof(Vector3 up, float speed, int grounded, Vector3 pos, Quaternion rot, float dt)
    {
        if (grounded > 0 && up.Y > 0.8f)
        {
            _roofTimer = 0;
            _goodTimer += dt;
            if (_goodTimer >= GoodPlaceInterval || !_hasGoodPlace)
            {
                _goodTimer = 0;
                _goodPosition = pos;
                _goodRotation = Heading(rot);
                _hasGoodPlace = true;
            }

            return;
        }

        if (up.Y < 0.3f && speed < 3f)
        {
            _roofTimer += dt;
            if (_roofTimer >= RoofSeconds)
            {
                Host.Log.Info(_roofLine);
                if (!PlaceByPlacer(pos))
                {
                    Place(pos + new Vector3(0, 1.5f, 0), Heading(rot));
                }
            }
        }
        else
        {
            _roofTimer = 0;
        }
    }

    /// <summary>Puts the vehicle where the <see cref="Placer"/> finds room for it from <paramref name="from"/>; false when it finds none.</summary>
    private bool PlaceByPlacer(Vector3 from)
    {
        if (Placer is not { } placer || !placer.TryPlace(this, from, out var position, out var rotation))
        {
            return false;
        }

        Place(position + new Vector3(0, 0.3f, 0), rotation);
        return true;
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        Recoveries++;
        _roofTimer = 0;
        _steer = 0;
        for (var i = 0; i < _wheels.Length; i++)
        {
            _wheels[i].Compression = 0;
            _wheels[i].SpinSpeed = 0;
        }

        _body!.Teleport(position, rotation);
    }

    /// <summary>The turn about the vertical alone: upright, facing the same way.</summary>
    private static Quaternion Heading(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (new Vector2(f.X, f.Z).LengthSquared() < 1e-6f)
        {
            f = Vector3.Transform(Vector3.UnitY, rotation) * -1;
        }

        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }
}
