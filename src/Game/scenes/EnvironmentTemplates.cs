using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The eight environment templates the play scene copies when a level's objective is confirmed: tinted
/// ground over the whole 1.2 km play area, scenery in a belt around the courses, and the sky, light and
/// fog of the look. Courses stay within 400 m of the centre, so the scenery never stands on a road.
/// </summary>
public static class EnvironmentTemplates
{
    /// <summary>Half the side of the square the environment covers.</summary>
    public const float HalfExtent = 600f;

    /// <summary>Scenery stands between this distance from the centre and <see cref="HalfExtent"/>.</summary>
    public const float SceneryInner = 430f;

    /// <summary>No course piece lies further than this from the centre along either axis.</summary>
    public const float CourseEdge = 400f;

    /// <summary>Half the side of the plain ground drawn round the tiles, out to beyond the far clip distance.</summary>
    public const float HorizonExtent = 3000f;

    private const float Tile = 200f;

    /// <summary>
    /// Builds every template, or with <paramref name="only"/> just the one of that name (a play scene copies
    /// only its level's), keyed by the head-up display's names for them. A template looks the same either way.
    /// </summary>
    public static IReadOnlyDictionary<string, SceneObject> Build(Scene scene, string? only = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var looks = Looks();
        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (var i = 0; i < looks.Length; i++)
        {
            var name = CourseKinds.Environments[i];
            if (only is null || only == name)
            {
                templates[name] = BuildOne(scene, name, looks[i], seed: 7919 * (i + 1));
            }
        }

        return templates;
    }

    /// <summary>The colours of environment <paramref name="name"/> for a small picture of it: sky, horizon, ground.</summary>
    public static (Rgba Sky, Rgba Horizon, Rgba Ground) Postcard(string name)
    {
        var index = 0;
        for (var i = 0; i < CourseKinds.Environments.Count; i++)
        {
            if (CourseKinds.Environments[i] == name)
            {
                index = i;
            }
        }

        var look = Looks()[index];
        return (look.SkyTop, look.SkyHorizon, look.GroundA);
    }

    private static SceneObject BuildOne(Scene scene, string name, Look look, int seed)
    {
        var root = scene.CreateTemplate(name);
        root.Add(new EnvironmentLook
        {
            SkyTop = look.SkyTop,
            SkyHorizon = look.SkyHorizon,
            Ambient = look.Ambient,
            SunDirection = look.Sun,
            FogDensity = look.Fog,
        });
        root.Add(new Test());

        var ground = scene.CreateTemplateChild("Ground", root);
        var tiles = (int)(2 * HalfExtent / Tile);
        for (var x = 0; x < tiles; x++)
        {
            for (var z = 0; z < tiles; z++)
            {
                var tile = scene.CreateTemplateChild("GroundTile", ground);
                tile.LocalPosition = new Vector3(-HalfExtent + (Tile * (x + 0.5f)), 0.005f, -HalfExtent + (Tile * (z + 0.5f)));
                tile.Add(new MeshRenderer { Mesh = MeshNames.Ground, Size = new Vector3(Tile, 0.02f, Tile), Color = (x + z) % 2 == 0 ? look.GroundA : look.GroundB });
            }
        }

        // Past the tiles the ground goes on, plain, to the horizon, where the fog takes it.
        var far = scene.CreateTemplateChild("FarGround", ground);
        far.LocalPosition = new Vector3(0, -0.02f, 0);
        far.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(HorizonExtent * 2, 0.02f, HorizonExtent * 2), Color = look.GroundB });

        var scenery = scene.CreateTemplateChild("Scenery", root);
        var random = new Random(seed);
        look.Dress(new Dresser(scene, scenery, random));
        return root;
    }

    /// <summary>Places scenery pieces in the belt around the courses.</summary>
    private sealed class Dresser(Scene scene, SceneObject parent, Random random)
    {
        public Random Random => random;

        /// <summary>A random point in the belt.</summary>
        public Vector3 InBelt()
        {
            while (true)
            {
                var x = (float)((random.NextDouble() * 2) - 1) * HalfExtent;
                var z = (float)((random.NextDouble() * 2) - 1) * HalfExtent;
                if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) >= SceneryInner)
                {
                    return new Vector3(x, 0, z);
                }
            }
        }

        public float Between(float min, float max) => min + ((float)random.NextDouble() * (max - min));

        /// <summary>A piece standing on <paramref name="at"/>; solid pieces get a box collider.</summary>
        public SceneObject Piece(string name, Vector3 at, Vector3 size, Rgba color, string? mesh = null, MeshShape shape = MeshShape.Cube, bool solid = false, float heading = float.NaN)
        {
            // Big pieces move outwards until their near side is clear of the courses.
            var reach = MathF.Max(size.X, size.Z) / 2;
            if (MathF.Abs(at.X) >= MathF.Abs(at.Z))
            {
                at.X = MathF.CopySign(MathF.Max(MathF.Abs(at.X), CourseEdge + reach), at.X);
            }
            else
            {
                at.Z = MathF.CopySign(MathF.Max(MathF.Abs(at.Z), CourseEdge + reach), at.Z);
            }

            var obj = scene.CreateTemplateChild(name, parent);
            obj.LocalPosition = at + new Vector3(0, size.Y / 2, 0);
            obj.LocalRotation = Headings.ToRotation(float.IsNaN(heading) ? Between(0, 360) : heading);
            obj.Add(new MeshRenderer { Mesh = mesh, Shape = shape, Size = size, Color = color });
            if (solid)
            {
                obj.Add(new BoxCollider { Size = size });
            }

            return obj;
        }

        public void Scatter(int count, Action<Vector3> place)
        {
            for (var i = 0; i < count; i++)
            {
                place(InBelt());
            }
        }

        /// <summary>Pieces in a line along one side of the square, just inside its edge.</summary>
        public void Edge(int side, float inset, float spacing, Action<Vector3, float> place)
        {
            for (var t = -HalfExtent + (spacing / 2); t < HalfExtent; t += spacing)
            {
                var d = HalfExtent - inset;
                var (at, heading) = side switch
                {
                    0 => (new Vector3(t, 0, d), 0f),
                    1 => (new Vector3(d, 0, t), 90f),
                    2 => (new Vector3(t, 0, -d), 180f),
                    _ => (new Vector3(-d, 0, t), 270f),
                };
                place(at, heading);
            }
        }

        /// <summary>A lamp post with its glowing head.</summary>
        public void Lamp(Vector3 at, Rgba light)
        {
            var post = Piece("LampPost", at, new Vector3(0.3f, 6f, 0.3f), new Rgba(60, 62, 70), shape: MeshShape.Cylinder);
            var head = scene.CreateTemplateChild("LampLight", post);
            head.LocalPosition = new Vector3(0, 3.2f, 0);
            head.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new Vector3(0.9f), Color = light });
        }
    }

    private sealed record Look(
        Rgba GroundA, Rgba GroundB, Rgba SkyTop, Rgba SkyHorizon, Rgba Ambient, Vector3 Sun, float Fog, Action<Dresser> Dress);

    private static Look[] Looks() =>
    [
        // Countryside: green fields, round trees, fences and hay.
        new(new(104, 168, 78), new(92, 156, 70), new(86, 150, 226), new(200, 226, 246), new(120, 124, 116), new(-0.4f, -1f, -0.3f), 0.0025f, d =>
        {
            d.Scatter(70, p => d.Piece("Tree", p, new Vector3(d.Between(3, 6), d.Between(4.5f, 8), d.Between(3, 6)), new(70, 140, 60), MeshNames.RoundTree));
            d.Scatter(25, p => d.Piece("HayBale", p, new Vector3(1.6f, 1.4f, 1.6f), new(214, 184, 96), shape: MeshShape.Cylinder));
            d.Edge(0, 20, 20, (p, h) => d.Piece("Fence", p, new Vector3(20, 1.2f, 0.15f), new(140, 100, 60), MeshNames.Fence, heading: h));
            d.Edge(2, 20, 20, (p, h) => d.Piece("Fence", p, new Vector3(20, 1.2f, 0.15f), new(140, 100, 60), MeshNames.Fence, heading: h));
        }),

        // Town: blocks of buildings and street lamps.
        new(new(128, 132, 130), new(116, 122, 118), new(110, 160, 220), new(206, 220, 232), new(124, 122, 124), new(-0.3f, -1f, -0.5f), 0.004f, d =>
        {
            d.Scatter(80, p => d.Piece("Building", p, new Vector3(d.Between(10, 22), d.Between(10, 36), d.Between(10, 22)), Tint(d, new(196, 176, 150), new(150, 160, 180)), MeshNames.Building, solid: true, heading: 0));
            d.Scatter(40, p => d.Lamp(p, new(255, 236, 180)));
        }),

        // Desert: sand, table mountains, boulders and cacti.
        new(new(222, 196, 140), new(210, 182, 126), new(70, 140, 220), new(240, 222, 190), new(140, 126, 106), new(-0.2f, -1f, -0.2f), 0.002f, d =>
        {
            d.Scatter(14, p => d.Piece("Mesa", p, new Vector3(d.Between(40, 90), d.Between(25, 60), d.Between(40, 90)), new(196, 120, 72), MeshNames.Rock, solid: true));
            d.Scatter(60, p => d.Piece("Boulder", p, new Vector3(d.Between(3, 9), d.Between(2, 6), d.Between(3, 9)), new(184, 140, 96), MeshNames.Rock));
            d.Scatter(50, p => d.Piece("Cactus", p, new Vector3(0.8f, d.Between(2.5f, 5), 0.8f), new(80, 140, 70), shape: MeshShape.Cylinder));
        }),

        // Snow: white ground, frosted pines and snow banks.
        new(new(236, 240, 246), new(222, 230, 240), new(140, 176, 220), new(226, 234, 244), new(150, 156, 170), new(-0.5f, -0.8f, -0.2f), 0.006f, d =>
        {
            d.Scatter(100, p => d.Piece("Pine", p, new Vector3(d.Between(2.4f, 4), d.Between(5, 10), d.Between(2.4f, 4)), new(70, 110, 96), MeshNames.PineTree));
            d.Scatter(50, p => d.Piece("SnowBank", p, new Vector3(d.Between(8, 20), d.Between(1.5f, 3), d.Between(6, 14)), new(248, 250, 255), shape: MeshShape.Sphere));
            d.Scatter(20, p => d.Piece("Rock", p, new Vector3(d.Between(3, 7), d.Between(2, 4), d.Between(3, 7)), new(120, 126, 136), MeshNames.Rock));
        }),

        // Night: dark streets under a starless sky, lit by rows of lamps.
        new(new(40, 46, 58), new(34, 40, 52), new(8, 12, 30), new(30, 40, 70), new(60, 64, 90), new(-0.2f, -1f, 0.4f), 0.008f, d =>
        {
            d.Scatter(60, p => d.Piece("Building", p, new Vector3(d.Between(10, 20), d.Between(12, 40), d.Between(10, 20)), Tint(d, new(46, 52, 70), new(70, 60, 80)), MeshNames.Building, solid: true, heading: 0));
            d.Scatter(90, p => d.Lamp(p, new(255, 214, 120)));
        }),

        // Harbour: the sea along two sides, warehouses, stacked containers and cranes.
        new(new(150, 150, 146), new(136, 138, 136), new(100, 150, 210), new(200, 216, 230), new(118, 124, 132), new(-0.6f, -1f, -0.2f), 0.005f, d =>
        {
            d.Edge(1, 70, 100, (p, h) => d.Piece("Sea", p, new Vector3(100, 0.2f, 140), new(52, 120, 180), MeshNames.Water, heading: h));
            d.Edge(2, 70, 100, (p, h) => d.Piece("Sea", p, new Vector3(100, 0.2f, 140), new(52, 120, 180), MeshNames.Water, heading: h));
            d.Scatter(30, p => d.Piece("Warehouse", p, new Vector3(d.Between(20, 40), d.Between(8, 14), d.Between(14, 24)), new(170, 120, 90), MeshNames.Building, solid: true, heading: 0));
            d.Scatter(90, p => d.Piece("Container", p, new Vector3(2.5f, 2.6f, 12), Tint(d, new(190, 60, 50), new(50, 110, 170)), solid: true, heading: d.Random.Next(2) * 90));
            d.Scatter(6, p => d.Piece("Crane", p, new Vector3(3, 40, 3), new(230, 180, 40), solid: true, heading: 0));
        }),

        // Mountain: walls of giant rock and pine forest.
        new(new(110, 128, 92), new(98, 116, 84), new(96, 150, 214), new(210, 224, 236), new(114, 118, 118), new(-0.3f, -0.7f, -0.6f), 0.005f, d =>
        {
            d.Scatter(40, p => d.Piece("Peak", p, new Vector3(d.Between(60, 120), d.Between(50, 140), d.Between(60, 120)), new(126, 122, 118), MeshNames.Rock, solid: true));
            d.Scatter(110, p => d.Piece("Pine", p, new Vector3(d.Between(2.4f, 4), d.Between(6, 12), d.Between(2.4f, 4)), new(50, 96, 64), MeshNames.PineTree));
        }),

        // Canyon at dusk: red rock towers under an orange sky.
        new(new(176, 102, 64), new(160, 92, 58), new(90, 70, 130), new(250, 150, 90), new(140, 100, 90), new(-0.8f, -0.4f, -0.3f), 0.005f, d =>
        {
            d.Scatter(45, p => d.Piece("Tower", p, new Vector3(d.Between(20, 50), d.Between(40, 110), d.Between(20, 50)), new(170, 80, 50), MeshNames.Rock, solid: true));
            d.Scatter(70, p => d.Piece("Boulder", p, new Vector3(d.Between(3, 8), d.Between(2, 5), d.Between(3, 8)), new(150, 86, 60), MeshNames.Rock));
            d.Scatter(30, p => d.Piece("DeadTree", p, new Vector3(0.5f, d.Between(3, 6), 0.5f), new(90, 66, 50), shape: MeshShape.Cylinder));
        }),
    ];

    private static Rgba Tint(Dresser d, Rgba a, Rgba b) => a.Lerp(b, (float)d.Random.NextDouble());
}
