/*
 * Builds the vehicles, their rider, and the wheels and rotors that turn, each as a mesh of its
 * own. Bodies face +Z with y 0 at the ground, which puts +X on the driver's left. Wheels and
 * rotors are built round their own axles at the origin so that they can spin; the bodies hold only
 * hub stubs or a mast where those parts belong. Extrude takes a side profile as z and y pairs and
 * stretches it across x, and Mirror repeats a part for both sides. Parts in Paint and PaintShade
 * are kept apart from those with fixed colours. No method keeps state, but each Push needs its Pop
 * before the next part is placed.
 */
using System.Numerics;
using CheckpointRush.Engine.Rendering;
using static CheckpointRush.Game.State.Palette;

namespace CheckpointRush.Game.Content;

public static partial class MeshLibrary
{
    private static void Bicycle(MeshBuilder b)
    {
        const float t = 0.045f;
        // The frame is strung between these named joints, so moving one moves each tube that ends
        // there. The hubs are at wheel radius so that a wheel centred on them touches y 0.
        var rear = V(0, BikeWheelRadius, -0.52f);
        var front = V(0, BikeWheelRadius, 0.52f);
        var crank = V(0, 0.30f, -0.04f);
        var seat = V(0, 0.80f, -0.22f);
        var headTop = V(0, 0.80f, 0.36f);
        var headLow = V(0, 0.64f, 0.40f);

        b.Beam(crank, seat, t, Paint);
        // The top tube starts at y 0.76, slightly below the seat joint but still on the line of
        // the seat tube.
        b.Beam(V(0, 0.76f, -0.21f), headTop, t, Paint);
        b.Beam(crank, headLow, t * 1.2f, Paint);
        b.Beam(headLow, headTop, t * 1.3f, Paint);
        Mirror(s =>
        {
            // The rear stays start at or near the centre line and spread to 4 cm either side of
            // the hub, which leaves the wheel between them. The fork below is 4 cm off centre
            // along its whole length.
            b.Beam(crank, rear + V(0.04f * s, 0, 0), t * 0.8f, PaintShade);
            b.Beam(V(0.02f * s, 0.74f, -0.22f), rear + V(0.04f * s, 0, 0), t * 0.7f, PaintShade);
            b.Beam(headLow + V(0.04f * s, 0, 0), front + V(0.04f * s, 0, 0), t * 0.8f, Chrome);
            b.Box(rear + V(0.045f * s, 0, 0), V(0.03f, 0.06f, 0.06f), Steel);
            b.Box(front + V(0.045f * s, 0, 0), V(0.03f, 0.06f, 0.06f), Steel);
        });

        // Stem, handlebar and grips.
        b.Beam(headTop, V(0, 0.90f, 0.33f), t, Steel);
        b.Beam(V(-0.24f, 0.90f, 0.32f), V(0.24f, 0.90f, 0.32f), 0.035f, Dark);
        b.Box(V(0.25f, 0.90f, 0.31f), V(0.06f, 0.05f, 0.05f), Black);
        b.Box(V(-0.25f, 0.90f, 0.31f), V(0.06f, 0.05f, 0.05f), Black);

        // Saddle, cranks and pedals.
        b.Box(V(0, 0.83f, -0.24f), V(0.13f, 0.05f, 0.26f), Black);
        // The outer Push moves to the crank and the inner one lays the frustum's axis along X, so
        // the chainring spans x -0.05 to 0.05. Both need their own Pop, or the pedals would be
        // placed relative to the crank twice.
        b.Push(crank, 0f, MathF.PI / 2f, 0f);
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        b.Frustum(V(0, -0.05f, 0), 0.08f, 0.08f, 0.10f, 8, Chrome);
        b.Pop();
        b.Pop();
        // Adding and then subtracting the same offset sets the two arms half a turn apart, one up
        // at y 0.42 and the other down at 0.18. Mirror would put both pedals up.
        b.Beam(crank + V(0.07f, 0, 0), crank + V(0.07f, 0.12f, 0.06f), 0.025f, Steel);
        b.Beam(crank - V(0.07f, 0, 0), crank - V(0.07f, 0.12f, 0.06f), 0.025f, Steel);
        b.Box(crank + V(0.12f, 0.12f, 0.06f), V(0.08f, 0.02f, 0.05f), Dark);
        b.Box(crank - V(0.12f, 0.12f, 0.06f), V(0.08f, 0.02f, 0.05f), Dark);

        // A small red rear reflector and a white front lamp.
        b.Box(V(0, 0.72f, -0.27f), V(0.05f, 0.04f, 0.02f), TailLight);
        b.Box(V(0, 0.78f, 0.40f), V(0.06f, 0.05f, 0.04f), HeadLight);
    }

    private static void Motorbike(MeshBuilder b)
    {
        var rear = V(0, BikeWheelRadius, -0.64f);
        var front = V(0, BikeWheelRadius, 0.64f);

        // Engine block and exhaust.
        b.Box(V(0, 0.42f, 0.02f), V(0.30f, 0.28f, 0.40f), Dark);
        b.Box(V(0, 0.40f, 0.02f), V(0.36f, 0.12f, 0.22f), Steel);
        // The exhaust is outside Mirror, so it runs along the +X side only.
        b.Beam(V(0.16f, 0.34f, 0.10f), V(0.18f, 0.36f, -0.55f), 0.08f, Chrome);

        // Tank, seat, tail and fairing.
        b.Extrude([new(-0.10f, 0.64f), new(0.34f, 0.64f), new(0.30f, 0.84f), new(-0.06f, 0.82f)], -0.17f, 0.17f, Paint);
        b.Box(V(0, 0.72f, -0.32f), V(0.28f, 0.10f, 0.46f), Black);
        b.Extrude([new(-0.54f, 0.70f), new(-0.28f, 0.64f), new(-0.30f, 0.74f), new(-0.70f, 0.84f)], -0.13f, 0.13f, Paint);
        b.Extrude([new(0.30f, 0.62f), new(0.52f, 0.66f), new(0.58f, 0.86f), new(0.40f, 0.98f), new(0.32f, 0.86f)], -0.18f, 0.18f, Paint);
        b.Box(V(0, 0.80f, 0.58f), V(0.12f, 0.10f, 0.05f), HeadLight);
        b.Box(V(0, 0.99f, 0.40f), V(0.22f, 0.02f, 0.10f), GlassDark);
        b.Box(V(0, 0.80f, -0.69f), V(0.14f, 0.05f, 0.04f), TailLight);

        // Frame, swingarm and fork.
        b.Beam(V(0, 0.62f, 0.30f), V(0, 0.48f, -0.20f), 0.07f, Dark);
        Mirror(s =>
        {
            b.Beam(V(0.09f * s, 0.48f, -0.16f), rear + V(0.08f * s, 0, 0), 0.05f, Steel);
            // The fork leans: it runs from z 0.44 at the handlebar out to 0.64 at the hub.
            b.Beam(V(0.09f * s, 0.90f, 0.44f), front + V(0.08f * s, 0, 0), 0.05f, Chrome);
            b.Box(front + V(0.09f * s, 0, 0), V(0.03f, 0.07f, 0.07f), Steel);
            b.Box(rear + V(0.09f * s, 0, 0), V(0.03f, 0.07f, 0.07f), Steel);
        });
        b.Box(V(0, 0.72f, 0.66f), V(0.14f, 0.04f, 0.34f), Paint);
        b.Box(V(0, 0.70f, -0.66f), V(0.14f, 0.04f, 0.30f), PaintShade);

        // Handlebar with grips and mirrors.
        b.Beam(V(-0.30f, 0.96f, 0.38f), V(0.30f, 0.96f, 0.38f), 0.035f, Dark);
        b.Box(V(0.33f, 0.96f, 0.37f), V(0.08f, 0.05f, 0.05f), Black);
        b.Box(V(-0.33f, 0.96f, 0.37f), V(0.08f, 0.05f, 0.05f), Black);
    }

    private static void Rider(MeshBuilder b)
    {
        // Seated, leaning forward with hands on a handlebar ahead; the jersey takes the vehicle's paint.
        b.Box(V(0, 0.52f, -0.04f), V(0.34f, 0.16f, 0.30f), Denim);
        Mirror(s =>
        {
            // Limbs are chains of beams that share an end point: the knee at (0.12, 0.44, 0.30)
            // ends the thigh and starts the shin, and the elbow does the same for the arm. Move
            // both ends together or the joint opens.
            b.Beam(V(0.10f * s, 0.52f, 0.0f), V(0.12f * s, 0.44f, 0.30f), 0.13f, Denim);
            b.Beam(V(0.12f * s, 0.44f, 0.30f), V(0.13f * s, 0.08f, 0.22f), 0.11f, Denim);
            b.Box(V(0.13f * s, 0.04f, 0.28f), V(0.11f, 0.08f, 0.20f), Black);
            b.Beam(V(0.20f * s, 0.94f, 0.06f), V(0.22f * s, 0.82f, 0.30f), 0.09f, Paint);
            b.Beam(V(0.22f * s, 0.82f, 0.30f), V(0.24f * s, 0.78f, 0.46f), 0.08f, Skin);
            b.Box(V(0.24f * s, 0.78f, 0.50f), V(0.09f, 0.08f, 0.08f), Black);
        });
        // A positive pitch tips the top towards +Z. At 24 degrees the torso's top centre lands
        // near y 0.97, z 0.09, which is where the neck and head below are placed by hand, so a new
        // angle means moving them too.
        b.Push(V(0, 0.78f, 0.0f), 0f, 24f * Deg, 0f);
        b.Box(V(0, 0.0f, 0), V(0.40f, 0.42f, 0.22f), Paint);
        // The stripe is added before the Pop so that it leans with the chest, 7 mm proud of it.
        b.Box(V(0, -0.06f, 0.112f), V(0.30f, 0.06f, 0.01f), PaintShade);
        b.Pop();
        b.Box(V(0, 1.02f, 0.10f), V(0.10f, 0.08f, 0.10f), Skin);
        b.Sphere(V(0, 1.10f, 0.14f), 0.13f, 1, HelmetWhite);
        b.Box(V(0, 1.09f, 0.25f), V(0.18f, 0.07f, 0.04f), GlassDark);
        b.Box(V(0, 1.20f, 0.12f), V(0.06f, 0.04f, 0.22f), Red);
    }

    private static void BikeWheel(MeshBuilder b)
    {
        // The wheel is drawn in the XY plane, and the quarter turn of yaw brings its axle from Z
        // to X.
        b.Push(Vector3.Zero, MathF.PI / 2f);
        b.Ring(Vector3.Zero, 0.31f, 0.06f, 0.06f, 18, Rubber);
        b.Ring(Vector3.Zero, 0.27f, 0.025f, 0.035f, 18, Chrome);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var dir = V(MathF.Cos(a), MathF.Sin(a), 0);
            b.Beam(dir * 0.03f, dir * 0.26f, 0.012f, Steel);
        }

        b.Box(Vector3.Zero, V(0.07f, 0.07f, 0.10f), Steel);
        // The spokes look the same after every eighth of a turn; this single red block gives the
        // eye something to follow through a whole one.
        b.Box(V(0.0f, 0.29f, 0.0f), V(0.03f, 0.03f, 0.065f), Red);
        b.Pop();
    }

    private static void CarWheel(MeshBuilder b)
    {
        // Axle along X; the hub's bolts show the spin.
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        // Tyre, rim, cap and bolts are 0.30, 0.31, 0.32 and 0.325 long on the same centre, so each
        // stands a little further out than the last and shows on both sides of the wheel.
        b.Frustum(V(0, -0.15f, 0), CarWheelRadius, CarWheelRadius, 0.30f, 14, Rubber, Rubber);
        b.Frustum(V(0, -0.155f, 0), 0.22f, 0.22f, 0.31f, 14, Chrome);
        b.Frustum(V(0, -0.16f, 0), 0.08f, 0.08f, 0.32f, 8, Dark);
        for (var i = 0; i < 5; i++)
        {
            // Inside this Push the axle is local Y, so the bolts are spread 72 degrees apart in X
            // and Z. At radius 0.14 they sit between the cap (0.08) and the rim's edge (0.22).
            var a = i * MathF.Tau / 5f;
            var p = V(MathF.Sin(a) * 0.14f, 0, MathF.Cos(a) * 0.14f);
            b.Box(p, V(0.06f, 0.325f, 0.06f), Steel);
        }

        b.Pop();
    }

    private static void Buggy(MeshBuilder b)
    {
        // Tub, nose and floor.
        b.Box(V(0, 0.38f, -0.05f), V(1.0f, 0.12f, 2.3f), Dark);
        b.Box(V(0, 0.60f, -0.15f), V(1.12f, 0.34f, 1.50f), Paint);
        // The nose starts at z 0.60, exactly where the tub ends (-0.15 + 0.75).
        b.Extrude([new(0.60f, 0.43f), new(1.40f, 0.43f), new(1.40f, 0.56f), new(0.60f, 0.80f)], -0.52f, 0.52f, PaintShade, Paint);
        b.Box(V(0, 0.58f, -1.05f), V(0.80f, 0.36f, 0.40f), Dark);
        b.Box(V(0, 0.78f, -1.05f), V(0.60f, 0.04f, 0.30f), Steel);
        b.Beam(V(-0.20f, 0.50f, -1.25f), V(-0.22f, 0.56f, -1.40f), 0.08f, Chrome);
        b.Beam(V(0.20f, 0.50f, -1.25f), V(0.22f, 0.56f, -1.40f), 0.08f, Chrome);

        // Bumper bar, lamps.
        b.Beam(V(-0.56f, 0.46f, 1.42f), V(0.56f, 0.46f, 1.42f), 0.07f, Black);
        Mirror(s =>
        {
            b.Box(V(0.30f * s, 0.50f, 1.405f), V(0.18f, 0.08f, 0.03f), HeadLight);
            b.Box(V(0.44f * s, 0.64f, -0.905f), V(0.12f, 0.08f, 0.03f), TailLight);

            // Seats.
            b.Box(V(0.25f * s, 0.82f, -0.25f), V(0.40f, 0.12f, 0.46f), Black);
            b.Box(V(0.25f * s, 1.04f, -0.50f), V(0.40f, 0.50f, 0.12f), Black);

            // Roll cage.
            b.Beam(V(0.54f * s, 0.76f, -0.62f), V(0.46f * s, 1.28f, -0.52f), 0.06f, Black);
            b.Beam(V(0.46f * s, 1.28f, -0.52f), V(0.46f * s, 1.24f, 0.05f), 0.06f, Black);
            b.Beam(V(0.46f * s, 1.24f, 0.05f), V(0.54f * s, 0.76f, 0.55f), 0.06f, Black);

            // Suspension arms out to the hubs.
            b.Beam(V(0.48f * s, 0.44f, 0.90f), V(0.74f * s, CarWheelRadius, 0.90f), 0.06f, Steel);
            b.Beam(V(0.48f * s, 0.44f, -0.85f), V(0.74f * s, CarWheelRadius, -0.85f), 0.06f, Steel);
            b.Box(V(0.74f * s, CarWheelRadius, 0.90f), V(0.06f, 0.10f, 0.10f), Dark);
            b.Box(V(0.74f * s, CarWheelRadius, -0.85f), V(0.06f, 0.10f, 0.10f), Dark);
        });
        b.Beam(V(-0.46f, 1.28f, -0.52f), V(0.46f, 1.28f, -0.52f), 0.06f, Black);
        b.Beam(V(-0.46f, 1.24f, 0.05f), V(0.46f, 1.24f, 0.05f), 0.06f, Black);

        // Steering wheel before the left seat.
        b.Push(V(0.25f, 1.0f, 0.12f), 0f, -55f * Deg, 0f);
        b.Ring(Vector3.Zero, 0.14f, 0.03f, 0.03f, 10, Black);
        b.Pop();
        // The column starts at the steering wheel's centre and ends at y 0.76, just inside the
        // tub, whose top is at 0.77.
        b.Beam(V(0.25f, 1.0f, 0.12f), V(0.25f, 0.76f, 0.40f), 0.03f, Dark);
    }

    private static void PickupTruck(MeshBuilder b)
    {
        const float half = 0.86f;

        // Lower body with a sloped nose, and the cab.
        b.Extrude([new(-2.1f, 0.42f), new(2.1f, 0.42f), new(2.1f, 0.92f), new(1.9f, 1.06f), new(-2.1f, 1.06f)], -half, half, Paint, PaintShade);
        b.Extrude([new(-0.62f, 1.06f), new(0.90f, 1.06f), new(0.42f, 1.62f), new(-0.56f, 1.62f)], -0.80f, 0.80f, Paint, PaintShade);

        // Windows: a glass band just outside the cab's sides, the windscreen and the back window.
        b.Extrude([new(-0.48f, 1.18f), new(0.74f, 1.18f), new(0.38f, 1.54f), new(-0.46f, 1.54f)], -0.815f, 0.815f, Glass);
        // The two points are the middle of the windscreen's lower and upper edges, and lie on or
        // just behind the cab's slope.
        var ws0 = V(0, 1.14f, 0.83f);
        var ws1 = V(0, 1.56f, 0.46f);
        // From ws0 to ws1 the glass rises 0.42 and goes back 0.37; swapping the two gives the
        // direction square to it, up 0.37 and forward 0.42. Work it out again if either point
        // moves. The 1.5 cm along n lifts the glass clear of the paint.
        var n = Vector3.Normalize(V(0, 0.37f, 0.42f));
        b.QuadFacing(ws0 + V(-0.70f, 0, 0) + (n * 0.015f), ws0 + V(0.70f, 0, 0) + (n * 0.015f), ws1 + V(0.70f, 0, 0) + (n * 0.015f), ws1 + V(-0.70f, 0, 0) + (n * 0.015f), n, Glass);
        b.Box(V(0, 1.38f, -0.625f), V(1.30f, 0.30f, 0.02f), Glass);

        // Bed walls, floor and tailgate.
        Mirror(s => b.Box(V(0.82f * s, 1.24f, -1.38f), V(0.08f, 0.36f, 1.44f), Paint));
        b.Box(V(0, 1.24f, -2.06f), V(1.72f, 0.36f, 0.08f), PaintShade);
        b.Box(V(0, 1.075f, -1.38f), V(1.56f, 0.03f, 1.36f), Dark);

        // Wheel arches, lamps, grille and bumpers.
        Mirror(s =>
        {
            // The dark panels stand 2 cm out from the body to suggest wheel openings, as the body
            // itself has none cut. They share z 1.35 and -1.35 with the hub stubs below.
            b.Box(V(0.865f * s, 0.80f, 1.35f), V(0.03f, 0.22f, 0.96f), Dark);
            b.Box(V(0.865f * s, 0.80f, -1.35f), V(0.03f, 0.22f, 0.96f), Dark);
            b.Box(V(0.62f * s, 0.84f, 2.11f), V(0.32f, 0.14f, 0.04f), HeadLight);
            b.Box(V(0.78f * s, 0.86f, -2.11f), V(0.14f, 0.26f, 0.04f), TailLight);
            b.Box(V(0.84f * s, 1.30f, 0.78f), V(0.06f, 0.12f, 0.12f), Black);
            b.Box(V(0.78f * s, CarWheelRadius, 1.35f), V(0.04f, 0.10f, 0.10f), Dark);
            b.Box(V(0.78f * s, CarWheelRadius, -1.35f), V(0.04f, 0.10f, 0.10f), Dark);
        });
        b.Box(V(0, 0.80f, 2.11f), V(0.80f, 0.24f, 0.04f), Dark);
        b.Box(V(0, 0.50f, 2.14f), V(1.76f, 0.16f, 0.10f), Chrome);
        b.Box(V(0, 0.50f, -2.14f), V(1.76f, 0.16f, 0.10f), Chrome);
    }

    private static void SportsCar(MeshBuilder b)
    {
        const float half = 0.88f;
        b.Extrude([new(-2.0f, 0.24f), new(2.0f, 0.24f), new(2.0f, 0.44f), new(1.0f, 0.66f), new(-1.9f, 0.74f), new(-2.0f, 0.68f)], -half, half, Paint, PaintShade);
        // The lower corners lie just under the body's deck, for instance 0.72 against about 0.728
        // at z -1.45, so no gap shows beneath the glass.
        b.Extrude([new(0.92f, 0.66f), new(-0.10f, 0.95f), new(-0.90f, 0.93f), new(-1.45f, 0.72f)], -0.70f, 0.70f, GlassDark, GlassDark);
        // The whole cabin is dark glass, and this thin painted plate on top of it makes the roof.
        b.Box(V(0, 0.952f, -0.50f), V(1.10f, 0.02f, 0.62f), Paint);

        // Spoiler on two struts.
        b.Box(V(0, 0.94f, -1.84f), V(1.70f, 0.05f, 0.30f), Paint);
        Mirror(s =>
        {
            b.Box(V(0.60f * s, 0.83f, -1.84f), V(0.05f, 0.18f, 0.12f), Black);
            b.Box(V(0.58f * s, 0.40f, 2.015f), V(0.36f, 0.08f, 0.03f), HeadLight);
            b.Box(V(0.56f * s, 0.60f, -1.975f), V(0.40f, 0.07f, 0.03f), TailLight);
            b.Box(V(0.885f * s, 0.30f, 0f), V(0.02f, 0.08f, 2.40f), Black);
            // Hub stubs for the wheels, at z 1.3 and -1.3 and at wheel radius above the ground.
            // The black sill between them ends at 1.2.
            b.Box(V(0.78f * s, CarWheelRadius, 1.3f), V(0.04f, 0.10f, 0.10f), Dark);
            b.Box(V(0.78f * s, CarWheelRadius, -1.3f), V(0.04f, 0.10f, 0.10f), Dark);
            b.Beam(V(0.30f * s, 0.32f, -1.95f), V(0.32f * s, 0.32f, -2.06f), 0.07f, Chrome);
        });
        b.Box(V(0, 0.31f, 2.012f), V(1.0f, 0.09f, 0.03f), Black);
        b.Box(V(0, 0.60f, 0.99f), V(1.0f, 0.02f, 0.03f), PaintShade);
    }

    private static void Helicopter(MeshBuilder b)
    {
        // Cabin with a glass nose, tail boom and fin, skids and the rotor mast.
        b.Extrude([new(-1.5f, 0.50f), new(1.2f, 0.50f), new(2.2f, 0.90f), new(2.4f, 1.50f), new(2.0f, 2.10f), new(0.5f, 2.30f), new(-1.5f, 2.20f)], -0.80f, 0.80f, PaintRed, PaintRed);
        // The side glass is the same trick as a band wider than the cabin: at 0.815 against 0.80
        // it shows only as a pane on each side.
        b.Extrude([new(1.3f, 0.95f), new(2.05f, 1.05f), new(2.25f, 1.50f), new(1.90f, 2.00f), new(1.10f, 2.12f)], -0.815f, 0.815f, Glass);
        var n = Vector3.Normalize(V(0, 0.6f, 0.4f));
        b.QuadFacing(V(-0.7f, 1.52f, 2.38f), V(0.7f, 1.52f, 2.38f), V(0.7f, 2.06f, 2.03f), V(-0.7f, 2.06f, 2.03f), n, Glass);
        b.Box(V(0, 1.40f, -0.2f), V(1.63f, 0.08f, 2.4f), White);
        // A pitch of minus a quarter turn points the frustum's axis to -Z. The boom starts at z
        // -1.3, inside the cabin whose back is at -1.5, and tapers to its end at z -6.3.
        b.Push(V(0, 1.55f, -1.3f), 0f, -MathF.PI / 2f, 0f);
        b.Frustum(Vector3.Zero, 0.40f, 0.16f, 5.0f, 8, PaintRed, White);
        b.Pop();
        b.Extrude([new(-6.1f, 1.55f), new(-5.5f, 1.65f), new(-6.0f, 2.6f), new(-6.6f, 2.6f)], -0.05f, 0.05f, PaintRed);
        b.Box(V(0, 1.60f, -5.7f), V(1.4f, 0.06f, 0.40f), White);
        Mirror(s =>
        {
            // The skids' undersides are at y 0. Their struts end at 0.56, inside the cabin's floor
            // at 0.50, so the joints are hidden.
            b.Box(V(0.95f * s, 0.04f, 0.1f), V(0.08f, 0.08f, 3.6f), Steel);
            b.Beam(V(0.95f * s, 0.06f, 0.9f), V(0.6f * s, 0.56f, 0.9f), 0.07f, Steel);
            b.Beam(V(0.95f * s, 0.06f, -0.8f), V(0.6f * s, 0.56f, -0.8f), 0.07f, Steel);
        });
        b.Box(V(0, 2.33f, 0.1f), V(0.8f, 0.12f, 1.2f), Dark);
        // The mast's axis is at z 0.1, not at the origin, and its top is at y 2.60.
        b.Frustum(V(0, 2.38f, 0.1f), 0.12f, 0.10f, 0.22f, 8, Dark);
    }

    private static void HelicopterRotor(MeshBuilder b)
    {
        b.Frustum(V(0, 0, 0), 0.25f, 0.20f, 0.3f, 8, Dark);
        for (var i = 0; i < 4; i++)
        {
            b.Push(V(0, 0.2f, 0), i * MathF.PI / 2f);
            // A blade runs from 0.20 to 4.50 out from the axis. At this height the hub's radius is
            // about 0.217, so the root is sunk into it.
            b.Box(V(0, 0, 2.35f), V(0.32f, 0.05f, 4.3f), Black);
            // The tip is slightly wider than the blade and reaches 2 mm higher, so the yellow
            // covers the black on the top and along the edges.
            b.Box(V(0, 0.001f, 4.30f), V(0.33f, 0.052f, 0.40f), Yellow);
            b.Pop();
        }
    }

    private static void HelicopterTailRotor(MeshBuilder b)
    {
        // The blades cross in the XY plane, so this rotor spins about Z, unlike the main one,
        // which spins about Y.
        b.Box(V(0, 0, 0), V(1.6f, 0.18f, 0.05f), Black);
        b.Box(V(0, 0, 0), V(0.18f, 1.6f, 0.05f), Black);
        // Only one of the two crossed blades gets white tips, which makes the turning easier to
        // see.
        b.Box(V(0.74f, 0, 0), V(0.12f, 0.185f, 0.055f), White);
        b.Box(V(-0.74f, 0, 0), V(0.12f, 0.185f, 0.055f), White);
        // Starting at z -0.08 and laid along +Z, the 0.16 long hub is centred on the blades and
        // sticks out on both sides.
        b.Push(V(0, 0, -0.08f), 0f, MathF.PI / 2f, 0f);
        b.Frustum(Vector3.Zero, 0.12f, 0.10f, 0.16f, 8, Dark);
        b.Pop();
    }
}
