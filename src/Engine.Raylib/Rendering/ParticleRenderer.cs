/*
 * Keeps the live particles packed at the front of the pool, counted by one shared number that
 * Update, Spawn and Clear change. SceneRenderer calls Update and then Draw inside its 3D view.
 * Update ages and moves what is alive before it spawns from the emitters, so a new particle is
 * first drawn at age zero where it was sent out. Draw only reads the pool and relies on Update
 * having dropped the expired ones.
 */
using System.Numerics;
using CheckpointRush.Engine.Rendering;
using Raylib_cs;

namespace CheckpointRush.Engine.Raylib.Rendering;

/// <summary>
/// Moves and draws the particles of every live <see cref="ParticleEmitter"/> from one fixed pool, as
/// camera-facing squares. Particles live in the world once sent out, so a moving emitter leaves a trail.
/// </summary>
internal sealed class ParticleRenderer
{
    /// <summary>Particles alive at most; when the pool is full, new ones are dropped.</summary>
    public const int Capacity = 4096;

    private readonly Particle[] _pool = new Particle[Capacity];
    private readonly List<ParticleEmitter> _emitters = new(64);
    /// <summary>
    /// The fraction of a particle each emitter is still owed, so that low rates work at high frame
    /// rates.
    /// </summary>
    private readonly Dictionary<ParticleEmitter, float> _carry = new(64);
    private int _count;
    private int _loadCount = -1;
    /// <summary>
    /// Must not be zero: the xorshift in Next would then return zero for ever.
    /// </summary>
    private uint _seed = 0x9E3779B9u;

    public int Count => _count;

    public void Update(GameHost host)
    {
        if (host.Scenes.LoadCount != _loadCount)
        {
            // A new scene: forget the old emitters so they can be collected.
            _loadCount = host.Scenes.LoadCount;
            _carry.Clear();
        }

        var gameDt = host.Clock.DeltaTime;
        var realDt = host.Clock.UnscaledDeltaTime;
        // The header has no increment: after a removal, slot i holds a particle that has not been
        // moved yet.
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            var dt = p.GameTime ? gameDt : realDt;
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_count];
                continue;
            }

            p.Velocity += p.Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        _emitters.Clear();
        host.Scenes.FindComponents(_emitters);
        foreach (var e in _emitters)
        {
            var dt = e.UseGameTime ? gameDt : realDt;
            // Taken before the test below, so a burst goes out even with Emitting off or the clock
            // stopped.
            var n = e.TakeBurst();
            if (e.Emitting && e.Rate > 0f && dt > 0f)
            {
                _carry.TryGetValue(e, out var carry);
                carry += e.Rate * dt;
                // At 90 a second and a 1/60 s frame, 1.5 are due: one goes out and 0.5 is carried,
                // so the next frame sends two.
                var whole = (int)carry;
                n += whole;
                _carry[e] = carry - whole;
            }

            for (var k = 0; k < n && _count < Capacity; k++)
            {
                Spawn(e);
            }
        }
    }

    /// <summary>Draws the live particles as camera-facing quads; false when there were none to draw.</summary>
    public bool Draw(Vector3 cameraRight, Vector3 cameraUp)
    {
        if (_count == 0)
        {
            return false;
        }

        // rlgl applies state when a batch is flushed, so earlier geometry must go out before the
        // switches below, and the particles before they are undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            // Stays from 0 up to just under 1, as Spawn keeps Life at 0.01 or more and Update
            // removes a particle once Age reaches Life.
            var t = p.Age / p.Life;
            var c = p.Start.Lerp(p.End, t);
            var half = (p.StartSize + ((p.EndSize - p.StartSize) * t)) * 0.5f;
            var r = cameraRight * half;
            var u = cameraUp * half;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(p.Position - r - u);
            Vertex(p.Position + r - u);
            Vertex(p.Position + r + u);
            Vertex(p.Position - r + u);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return true;
    }

    public void Clear()
    {
        _count = 0;
        _carry.Clear();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void Spawn(ParticleEmitter e)
    {
        var obj = e.SceneObject;
        var rotation = obj.Rotation;
        var cosSpread = MathF.Cos(Math.Clamp(e.Spread, 0f, 180f) * (MathF.PI / 180f));
        // An even pick of height gives an even spread over the sphere's cap. Spread is the half
        // angle: 0 gives only z = 1, 90 a hemisphere, 180 the whole sphere.
        var z = 1f - (Next() * (1f - cosSpread));
        var phi = Next() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));

        // The cone is around local +Y.
        var local = new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
        var speed = e.Speed * (0.75f + (Next() * 0.5f));
        // The caller must have checked that the pool has room.
        _pool[_count++] = new Particle
        {
            Position = obj.Position,
            Velocity = Vector3.Transform(local, rotation) * speed,
            Gravity = e.Gravity,
            Life = MathF.Max(0.01f, e.Lifetime * (0.8f + (Next() * 0.4f))),
            Start = e.Color,
            End = e.EndColor,
            StartSize = e.Size,
            EndSize = e.EndSize,
            GameTime = e.UseGameTime,
        };
    }

    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        // The low 24 bits over 2^24 fit a float exactly, so the result is at least 0 and below 1.
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 Gravity;
        public float Age;
        public float Life;
        public Rgba Start;
        public Rgba End;
        public float StartSize;
        public float EndSize;
        public bool GameTime;
    }
}
