using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Props;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>The objects of one course that the play scene wires into its head-up display.</summary>
public sealed class BuiltCourse
{
    /// <summary>The checkpoints, in driving order; only the first is shown at first.</summary>
    public required IReadOnlyList<SceneObject> Checkpoints { get; init; }

    /// <summary>The end point, a direct child of the level group, hidden until the last checkpoint.</summary>
    public required SceneObject EndPoint { get; init; }

    /// <summary>The spawn point: turned to the spawn heading, its first child at the spawn position.</summary>
    public required SceneObject SpawnPoint { get; init; }

    /// <summary>The parking marker at the start.</summary>
    public required SceneObject ParkingMarker { get; init; }

    /// <summary>The intro camera's fly-over; empty on courses without one.</summary>
    public required IReadOnlyList<IntroShot> IntroPath { get; init; }

    /// <summary>The level table entry of the course.</summary>
    public LevelInfo ToLevelInfo(CourseData course)
    {
        ArgumentNullException.ThrowIfNull(course);
        var checkpoints = new SceneObject[Checkpoints.Count];
        for (var i = 0; i < checkpoints.Length; i++)
        {
            checkpoints[i] = Checkpoints[i];
        }

        return new LevelInfo
        {
            levelno = course.Name,
            startPoint = SpawnPoint,
            checkPoints = checkpoints,
            EndPoint = EndPoint,
            levelTime = course.LevelTime,
            levelscore = course.LevelScore,
        };
    }
}

/// <summary>
/// Turns a course into scene objects: the road, checkpoints, end point, pickups, crash volumes, ramps,
/// obstacles and checkpoint markers under the level's group (its fence is <see cref="CourseBounds"/>'s), and the spawn point and parking marker
/// under the shared parents the head-up display reads in level order.
/// </summary>
public static class CourseBuilder
{
    /// <summary>Longest single road piece; long straights are laid in several.</summary>
    public const float RoadPieceLength = 20f;

    /// <summary>Height of checkpoint and finish gates.</summary>
    public const float GateHeight = 6f;

    /// <summary>
    /// Depth of checkpoint and finish triggers along the road: several times what a vehicle covers in one
    /// physics step at top speed, so none is jumped over between two steps.
    /// </summary>
    public const float GateDepth = 3f;

    // Height of the soil lip round a pit, whose foot and floor sit just above the ground.
    private const float PitLipHeight = 0.3f;
    private static readonly Vector3 PointTrigger = new(2.6f, 2.6f, 2.6f);

    // The point marker's catch: the vehicle's body takes it, so the volume reaches down and out a little
    // past the marker, the way a vehicle passing just under or beside it would graze it.
    private static readonly Vector3 PointCatch = PointTrigger + new Vector3(0.3f, 2f, 0f);

    /// <summary>Builds <paramref name="course"/> under <paramref name="levelGroup"/>, its spawn and parking marker under the two parents.</summary>
    public static BuiltCourse Build(Scene scene, CourseData course, SceneObject levelGroup, SceneObject spawnParent, SceneObject parkingParent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(levelGroup);
        ArgumentNullException.ThrowIfNull(spawnParent);
        ArgumentNullException.ThrowIfNull(parkingParent);

        AddRoad(scene, course, scene.Create("Road", levelGroup));
        var checkpoints = AddCheckpoints(scene, course, levelGroup);
        var end = AddEndPoint(scene, course, levelGroup);
        AddPickups(scene, course, scene.Create("Pickups", levelGroup));
        AddCrashVolumes(scene, course, scene.Create("Hazards", levelGroup));
        AddRamps(scene, course, scene.Create("Ramps", levelGroup));
        AddObstacles(scene, course, scene.Create("Obstacles", levelGroup));
        AddMarkers(scene, course, scene.Create("Markers", levelGroup));

        var spawn = scene.Create("Spawn" + course.Level, spawnParent);
        spawn.Position = course.Spawn.Position;
        spawn.Rotation = course.Spawn.Rotation;
        scene.Create("SpawnPosition", spawn).LocalPosition = Vector3.Zero;

        var parking = scene.Create("Parking" + course.Level, parkingParent);
        parking.Position = course.Parking + new Vector3(0, 0.03f, 0);
        parking.Rotation = course.Spawn.Rotation;
        parking.Add(new MeshRenderer { Mesh = MeshNames.ParkingMarker, Size = MeshNames.NaturalSize(MeshNames.ParkingMarker), Color = Palette.Parking });

        return new BuiltCourse
        {
            Checkpoints = checkpoints,
            EndPoint = end,
            SpawnPoint = spawn,
            ParkingMarker = parking,
            IntroPath = course.Intro,
        };
    }

    private static void AddRoad(Scene scene, CourseData course, SceneObject group)
    {
        // The stretches end square at each joint and a round of tarmac fills the outside of the bend; at
        // the road's two ends the tarmac runs on half a road width past the end point.
        var last = course.Road.Count - 1;
        for (var i = 1; i < course.Road.Count; i++)
        {
            var a = course.Road[i - 1];
            var b = course.Road[i];
            var length = Vector3.Distance(a, b);
            var pieces = Math.Max(1, (int)MathF.Ceiling(length / RoadPieceLength));
            var rotation = Headings.ToRotation(Headings.Of(b - a));
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            for (var p = 0; p < pieces; p++)
            {
                var from = Vector3.Lerp(a, b, p / (float)pieces);
                var to = Vector3.Lerp(a, b, (p + 1) / (float)pieces);
                var back = p == 0 ? (i == 1 ? course.RoadWidth / 2 : 0f) : 0.1f;
                var on = p == pieces - 1 ? (i == last ? course.RoadWidth / 2 : 0f) : 0.1f;
                var piece = scene.Create("RoadPiece", group);
                piece.Position = ((from + to) / 2) + (forward * ((on - back) / 2)) + new Vector3(0, 0.02f, 0);
                piece.Rotation = rotation;
                piece.Add(new MeshRenderer { Mesh = MeshNames.Road, Size = new Vector3(course.RoadWidth, 0.1f, (length / pieces) + back + on), Color = Palette.Road });
            }

            if (i < last)
            {
                var joint = scene.Create("RoadJoint", group);
                joint.Position = b + new Vector3(0, 0.02f, 0);
                joint.Add(new MeshRenderer { Mesh = MeshNames.RoadJoint, Size = new Vector3(course.RoadWidth, 0.06f, course.RoadWidth), Color = Palette.Road });
            }
        }

        foreach (var strip in RoadMarkings.EdgeLines(course.Road, course.RoadWidth))
        {
            var line = scene.Create("EdgeLine", group);
            line.Position = strip.Centre + new Vector3(0, 0.06f, 0);
            line.Rotation = Headings.ToRotation(strip.Heading);
            line.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(RoadMarkings.LineWidth, 0.02f, strip.Length), Color = Palette.LineWhite });
        }
    }

    private static List<SceneObject> AddCheckpoints(Scene scene, CourseData course, SceneObject levelGroup)
    {
        var list = new List<SceneObject>(course.Checkpoints.Count);
        for (var i = 0; i < course.Checkpoints.Count; i++)
        {
            var gate = Gate(scene, course, levelGroup, "Checkpoint" + (i + 1), GameTags.CheckPoint, course.Checkpoints[i], MeshNames.CheckpointMarker, Palette.Checkpoint);
            if (i > 0)
            {
                gate.Hide();
            }

            list.Add(gate);
        }

        return list;
    }

    private static SceneObject AddEndPoint(Scene scene, CourseData course, SceneObject levelGroup)
    {
        var end = Gate(scene, course, levelGroup, "EndPoint", GameTags.EndPoint, course.End, MeshNames.EndMarker, Palette.Finish);
        end.Hide();
        return end;
    }

    private static SceneObject Gate(Scene scene, CourseData course, SceneObject parent, string name, string tag, Placement at, string mesh, Rgba color)
    {
        var gate = scene.Create(name, parent);
        gate.Tag = tag;
        gate.Position = at.Position;
        gate.Rotation = at.Rotation;
        gate.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(course.RoadWidth + 4, GateHeight, GateDepth), Center = new Vector3(0, GateHeight / 2, 0) });
        var look = scene.Create("Arch", gate);
        look.LocalPosition = new Vector3(0, GateHeight / 2, 0);
        look.Add(new MeshRenderer { Mesh = mesh, Size = new Vector3(course.RoadWidth + 3, GateHeight, 0.5f), Color = color });
        return gate;
    }

    private static void AddPickups(Scene scene, CourseData course, SceneObject group)
    {
        // Bottles stand inside a bottle volume and are made children of it.
        //
        // The physics engine never tests a trigger that does not move against bodies that do not move, and
        // bottles rest without a body of their own until `bottlle` gives them one. So the volume is a free
        // body that is never pushed (a trigger), never falls (no gravity) and never sleeps: the engine keeps
        // testing it against the resting bottles, which become bodies as soon as the course is shown and
        // are knocked flying when the vehicle hits them.
        var zones = new SceneObject[course.BottleVolumes.Count];
        for (var i = 0; i < zones.Length; i++)
        {
            var v = course.BottleVolumes[i];
            var zone = scene.Create("BottleZone", group);
            zone.Position = v.Position;
            zone.Add(new BoxCollider { IsTrigger = true, Size = v.Size, Center = new Vector3(0, v.Size.Y / 2, 0) });
            zone.Add(new RigidBody { IsKinematic = false, UseGravity = false, CanSleep = false });
            zone.Add(new bottlle());
            zones[i] = zone;
        }

        var content = GameContent.Of(scene.Host);
        foreach (var p in course.Pickups)
        {
            var kind = content.PickupOfKind(p.Kind)
                ?? throw new ArgumentException($"Course {course.Level}: unknown pickup kind \"{p.Kind}\".", nameof(course));
            var look = new MeshRenderer { Mesh = kind.Mesh, Size = kind.Size, Color = kind.Color };
            switch (kind.Body)
            {
                case PickupBody.Ball:
                    // Kinematic until the vehicle's `items` releases it.
                    var radius = kind.Size.X / 2;
                    var ball = Place(scene, group, kind, p.Position + new Vector3(0, radius, 0));
                    ball.Add(new SphereCollider { Radius = radius });
                    ball.Add(new RigidBody { IsKinematic = true, Mass = kind.Mass });
                    ball.Add(look);
                    break;
                case PickupBody.Box:
                    var box = Place(scene, group, kind, p.Position + new Vector3(0, kind.Size.Y / 2, 0));
                    box.Add(new BoxCollider { Size = kind.Size });
                    box.Add(new RigidBody { IsKinematic = true, Mass = kind.Mass });
                    box.Add(look);
                    break;
                case PickupBody.Bottle:
                    var zone = zones[CourseLoader.BottleVolumeOf(course, p.Position)];
                    var bottle = Place(scene, zone, kind, p.Position + new Vector3(0, kind.Size.Y / 2, 0));
                    bottle.Add(new CylinderCollider { Radius = kind.Size.X / 2, Height = kind.Size.Y });
                    bottle.Add(look);
                    break;
                default:
                    var point = Place(scene, group, kind, p.Position + new Vector3(0, PointTrigger.Y / 2, 0));
                    point.Rotation = Headings.ToRotation(RoadLine.HeadingAt(course.Road, RoadLine.Project(course.Road, p.Position).Along));
                    point.Add(new BoxCollider { IsTrigger = true, Size = PointCatch, Center = new Vector3(0, (PointTrigger.Y - PointCatch.Y) / 2, 0) });
                    point.Add(look);
                    break;
            }
        }
    }

    private static SceneObject Place(Scene scene, SceneObject parent, PickupKind kind, Vector3 position)
    {
        var obj = scene.Create(kind.ObjectName, parent);
        obj.Tag = kind.Tag;
        obj.Position = position;
        return obj;
    }

    private static void AddCrashVolumes(Scene scene, CourseData course, SceneObject group)
    {
        foreach (var v in course.CrashVolumes)
        {
            var hazard = scene.Create(v.Kind, group);
            hazard.Tag = v.Tag;
            hazard.Position = v.Position + new Vector3(0, v.Size.Y / 2, 0);
            WarningSigns.Add(scene, hazard, v, course.Road, course.RoadWidth);
            if (v.Tag == CourseKinds.SoftCrashTag)
            {
                // Water and pits: the vehicle drives into the volume, drawn low on the ground.
                hazard.Add(new BoxCollider { IsTrigger = true, Size = v.Size });
                var surface = scene.Create("Surface", hazard);
                if (v.Kind == "water")
                {
                    surface.LocalPosition = new Vector3(0, 0.04f - (v.Size.Y / 2), 0);
                    surface.Add(new MeshRenderer { Mesh = MeshNames.Water, Size = new Vector3(v.Size.X, 0.2f, v.Size.Z), Color = Palette.Water });
                }
                else
                {
                    surface.LocalPosition = new Vector3(0, 0.01f + (PitLipHeight / 2) - (v.Size.Y / 2), 0);
                    surface.Add(new MeshRenderer { Mesh = MeshNames.Pit, Size = new Vector3(v.Size.X, PitLipHeight, v.Size.Z), Color = Palette.Pit });
                }

                continue;
            }

            // Hard obstacles: the tagged trigger is a skin just outside an untagged solid, so the crash
            // registers as the body touches, and what only brushes past the solid (the vehicle's reach
            // for loose props) sets off nothing.
            var solid = scene.Create("Solid", hazard);
            if (v.Kind == "rock")
            {
                // A rock is a rough ball: solid and trigger wrap the drawn mesh, not the box's empty corners.
                solid.Add(new HullCollider { Points = DrawnHull.Points(MeshNames.Rock, v.Size) });
                hazard.Add(new HullCollider { IsTrigger = true, Points = DrawnHull.Points(MeshNames.Rock, v.Size, CourseKinds.HardCrashSkin) });
            }
            else
            {
                solid.Add(new BoxCollider { Size = v.Size });
                hazard.Add(new BoxCollider { IsTrigger = true, Size = v.Size + new Vector3(CourseKinds.HardCrashSkin * 2) });
            }

            if (v.Kind == "wall")
            {
                AddWallSections(scene, hazard, v.Size);
                continue;
            }

            hazard.Add(v.Kind switch
            {
                "rock" => new MeshRenderer { Mesh = MeshNames.Rock, Size = v.Size, Color = Palette.Stone },
                "barrier" => new MeshRenderer { Mesh = MeshNames.Barrier, Size = v.Size, Color = Palette.Stop },
                _ => new MeshRenderer { Shape = MeshShape.Cube, Size = v.Size, Color = Palette.Stone },
            });
        }
    }

    // A wall is drawn as stone sections of about 2 m laid end to end along its longer side, each filling
    // its share of the wall's box: the stones stay their size on a wall of any length, and what is drawn
    // is exactly the box that stops the vehicle.
    private static void AddWallSections(Scene scene, SceneObject wall, Vector3 size)
    {
        var alongX = size.X > size.Z;
        var length = alongX ? size.X : size.Z;
        var thick = alongX ? size.Z : size.X;
        var count = Math.Max(1, (int)MathF.Round(length / MeshNames.NaturalSize(MeshNames.Wall).Z));
        var section = length / count;
        for (var i = 0; i < count; i++)
        {
            var piece = scene.Create("WallSection", wall);
            var at = (-length / 2) + ((i + 0.5f) * section);
            piece.LocalPosition = alongX ? new Vector3(at, 0, 0) : new Vector3(0, 0, at);
            piece.LocalRotation = alongX ? Headings.ToRotation(90f) : Quaternion.Identity;
            piece.Add(new MeshRenderer { Mesh = MeshNames.Wall, Size = new Vector3(thick, size.Y, section), Color = Palette.Stone });
        }
    }

    private static void AddRamps(Scene scene, CourseData course, SceneObject group)
    {
        foreach (var r in course.Ramps)
        {
            var ramp = scene.Create("Ramp", group);
            ramp.Position = r.Position + new Vector3(0, r.Size.Y / 2, 0);
            ramp.Rotation = Headings.ToRotation(r.Heading);
            ramp.Add(Wedge(r.Size));
            ramp.Add(new MeshRenderer { Mesh = MeshNames.Ramp, Size = r.Size, Color = Palette.RampTop });
        }
    }

    /// <summary>A wedge centred on its object that rises from the -Z end on the ground to the +Z end at full height.</summary>
    internal static MeshCollider Wedge(Vector3 size)
    {
        float w = size.X / 2, h = size.Y / 2, l = size.Z / 2;
        return new MeshCollider
        {
            Vertices =
            [
                new(-w, -h, -l), new(w, -h, -l), // low edge
                new(-w, h, l), new(w, h, l),     // high edge
                new(-w, -h, l), new(w, -h, l),   // foot of the back
            ],
            Indices = [0, 2, 1, 1, 2, 3, 4, 5, 3, 4, 3, 2, 0, 4, 2, 1, 3, 5],
        };
    }

    private static void AddObstacles(Scene scene, CourseData course, SceneObject group)
    {
        foreach (var o in course.Obstacles)
        {
            var obj = scene.Create(o.Kind, group);
            obj.Position = o.Position + new Vector3(0, o.Size.Y / 2, 0);
            obj.Rotation = Headings.ToRotation(o.Heading);
            switch (o.Kind)
            {
                case "pine":
                case "tree":
                    // Only the trunk stops a vehicle; the crown hangs over.
                    obj.Add(new CylinderCollider { Radius = TreeTrunk.Radius(o.Size), Height = o.Size.Y });
                    obj.Add(new MeshRenderer { Mesh = o.Kind == "pine" ? MeshNames.PineTree : MeshNames.RoundTree, Size = o.Size, Color = Palette.Go });
                    break;
                default:
                    obj.Add<Collider>(o.Kind == "rock" ? new HullCollider { Points = DrawnHull.Points(MeshNames.Rock, o.Size) } : new BoxCollider { Size = o.Size });
                    obj.Add(o.Kind switch
                    {
                        "rock" => new MeshRenderer { Mesh = MeshNames.Rock, Size = o.Size, Color = Palette.Stone },
                        "barrier" => new MeshRenderer { Mesh = MeshNames.Barrier, Size = o.Size, Color = Palette.Stop },
                        "fence" => new MeshRenderer { Mesh = MeshNames.Fence, Size = o.Size, Color = Palette.Wood },
                        "building" => new MeshRenderer { Mesh = MeshNames.Building, Size = o.Size, Color = Palette.Text },
                        "log" => new MeshRenderer { Mesh = MeshNames.Log, Size = o.Size, Color = Palette.Wood },
                        "crate" => new MeshRenderer { Mesh = MeshNames.Crate, Size = o.Size, Color = Palette.Wood },
                        _ => new MeshRenderer { Shape = MeshShape.Cube, Size = o.Size, Color = Palette.Wood },
                    });
                    break;
            }
        }
    }

    private static void AddMarkers(Scene scene, CourseData course, SceneObject group)
    {
        foreach (var m in course.CheckpointMarkers)
        {
            var marker = scene.Create("CheckpointMarker", group);
            marker.Position = m.Position + new Vector3(0, 3.5f, 0);
            marker.Rotation = Headings.ToRotation(m.Heading);
            marker.Add(new MeshRenderer { Mesh = MeshNames.CheckpointMarker, Size = new Vector3(3f, 3f, 0.3f), Color = Palette.Accent });
            marker.Add(new Chkpoint());
            marker.Hide();

            var volume = scene.Create("MarkerVolume", group);
            volume.Position = m.Volume.Position;
            volume.Add(new BoxCollider { IsTrigger = true, Size = m.Volume.Size, Center = new Vector3(0, m.Volume.Size.Y / 2, 0) });
            volume.Add(new chkpointsenable { chkpoint = marker });
        }
    }
}
