using System.Numerics;
using CheckpointRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = CheckpointRush.Engine.Rendering.Camera;

namespace CheckpointRush.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D view of the running scenes from the active camera: the sky gradient, every live
/// <see cref="MeshRenderer"/> lit by the sun with fog, soft blob shadows under the meshes whose look asks
/// for one, and the particles. The meshes are the host's <see cref="GameHost.Meshes"/>, uploaded when they
/// are first seen; a renderer that names none draws its primitive shape. Call <see cref="Load"/> once the window is open, <see cref="Draw"/> inside
/// BeginDrawing/EndDrawing before the UI, and <see cref="Unload"/> before the window closes.
/// </summary>
/// <remarks>
/// Objects that share a mesh and a colour are drawn in one instanced call. The ambient light is worked
/// out from the settings when a scene loads and whenever <see cref="RenderSettings.RefreshEnvironmentLighting"/>
/// is asked; sun direction and fog follow the settings every frame.
/// </remarks>
public sealed unsafe class SceneRenderer
{
    /// <summary>Near and far clip distances in metres; fog hides the far plane.</summary>
    public const float NearPlane = 0.2f;

    /// <inheritdoc cref="NearPlane"/>
    public const float FarPlane = 1500f;

    // rlgl's cull-face modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Shadows narrower than this on screen (the short half axis, in pixels) are not drawn.
    private const float MinShadowPixels = 2f;

    // Runs of at least this many draws of one mesh go through instancing.
    private const int InstanceThreshold = 2;

    // A draw's sort key: see-through last, solid backdrops just before them, then by mesh (up to 1,024),
    // then by distance (near first for solid objects, far first for see-through ones), then the
    // renderer's index.
    private const int MeshShift = 52;
    private const int GroupShift = MeshShift;
    private const ulong MeshMask = 0x3FF;
    private const ulong IndexMask = 0xFFFFF;
    private const ulong SeeThroughBit = 1UL << 63;
    private const ulong BackdropBit = 1UL << 62;

    // A solid this big (bounding radius, metres) is a backdrop, such as the ground that runs to the
    // horizon under the course's tiles: drawn after everything else solid, its pixels that lie hidden
    // under the rest fail the depth test before they are shaded.
    private const float BackdropRadius = 1000f;

    private readonly List<EngineCamera> _cameras = new(8);
    private readonly List<MeshRenderer> _renderers = new(512);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly ParticleRenderer _particles = new();
    private readonly BlobShadows _shadows = new();
    private readonly List<Mesh> _gpuMeshes = new(64);
    private readonly List<MeshLook> _looks = new(64);
    private readonly List<MeshEntry> _uploaded = new(64);
    private MeshCatalog? _catalog;
    private int _catalogVersion = -1;
    private ulong[] _keys = new ulong[512];
    private Matrix4x4[] _transforms = new Matrix4x4[512];
    private Vector4[] _colors = new Vector4[512];
    private Vector3[] _shadowSpots = new Vector3[512];
    private MeshRenderer[] _drawn = new MeshRenderer[512];
    private Matrix4x4[] _batch = new Matrix4x4[256];
    private LitPass[] _passes = [];
    private LitPass? _one;
    private LitPass? _many;
    private LitPass? _waterOne;
    private LitPass? _waterMany;
    private Shader _sky;
    private Material _baselineMaterial;
    private bool _loaded;
    private int _seenRefreshes = -1;
    private int _seenLoads = -1;
    private Vector3 _skyAmbient;
    private Vector3 _groundAmbient;

    /// <summary>Whether the GPU resources are up.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>Draw calls the last <see cref="Draw"/> issued: meshes, instanced runs, the sky, shadows and particles.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Creates GPU resources (shaders, every mesh); needs an open window.</summary>
    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _one = new LitPass(LitShader.SingleVertex, LitShader.Fragment, instanced: false);
        _many = new LitPass(LitShader.InstancedVertex, LitShader.Fragment, instanced: true);
        _waterOne = new LitPass(LitShader.WaterSingleVertex, LitShader.WaterFragment, instanced: false);
        _waterMany = new LitPass(LitShader.WaterInstancedVertex, LitShader.WaterFragment, instanced: true);
        _passes = [_one, _many, _waterOne, _waterMany];
        _sky = LoadShaderFromMemory(LitShader.PlainVertex, LitShader.PlainFragment);
        if (Array.Exists(_passes, p => !IsShaderValid(p.Shader)) || !IsShaderValid(_sky))
        {
            throw new InvalidOperationException("The scene's lighting shader did not compile on this graphics driver.");
        }

        _baselineMaterial = LoadMaterialDefault();

        // The primitive shapes come first, in the order of their enum; the catalog's meshes follow.
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            _gpuMeshes.Add(Upload(MeshShapes.Build(shape)));
            _looks.Add(MeshLook.Plain);
        }

        _loaded = true;
    }

    /// <summary>Frees GPU resources.</summary>
    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        foreach (var m in _gpuMeshes)
        {
            UnloadMesh(m);
        }

        _gpuMeshes.Clear();
        _looks.Clear();
        _uploaded.Clear();
        _catalog = null;
        _catalogVersion = -1;

        foreach (var pass in _passes)
        {
            pass.Unload();
        }

        _passes = [];
        UnloadMaterial(_baselineMaterial);
        UnloadShader(_sky);
        _particles.Clear();
        _shadows.Unload();
        _loaded = false;
    }

    /// <summary>Draws the sky and every live mesh as seen by the active camera; the sky alone when no camera is live.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        var settings = host.Rendering;
        DrawCalls = 0;
        ClearBackground(ToColor(settings.SkyHorizon));
        if (settings.EnvironmentRefreshes != _seenRefreshes || host.Scenes.LoadCount != _seenLoads)
        {
            _seenRefreshes = settings.EnvironmentRefreshes;
            _seenLoads = host.Scenes.LoadCount;
            RecomputeEnvironment(settings);
        }

        _cameras.Clear();
        host.Scenes.FindComponents(_cameras);
        DrawView(host, RenderSettings.ActiveCamera(_cameras), width, height);
    }

    /// <summary>
    /// Draws a picture, into whatever is being drawn to (a texture): the sky and every live mesh as
    /// <paramref name="camera"/> sees it, under the host's sky, light and fog as they are now. The next
    /// <see cref="Draw"/> takes the lighting of its own settings again.
    /// </summary>
    public void DrawPicture(GameHost host, Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        var settings = host.Rendering;
        var calls = DrawCalls;
        ClearBackground(ToColor(settings.SkyHorizon));
        RecomputeEnvironment(settings);
        _seenRefreshes = -1;
        DrawView(host, camera, width, height);
        DrawCalls = calls;
    }

    /// <summary>Draws the sky and every live mesh as <paramref name="active"/> sees it (the sky alone for null), into whatever is being drawn to.</summary>
    private void DrawView(GameHost host, Camera? active, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        var settings = host.Rendering;
        if (active is null || !_loaded)
        {
            DrawCalls += DrawSky(settings, width, height, 0f, 60f, plainShader: false) ? 1 : 0;
            return;
        }

        var eye = active.SceneObject;
        var position = eye.Position;
        var forward = eye.Forward;
        var up = eye.Up;
        var fov = Math.Clamp(active.FieldOfView, 1f, 170f);
        DrawCalls += DrawSky(settings, width, height, MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)), fov, plainShader: true) ? 1 : 0;

        var far = Math.Clamp(settings.DrawDistance, 50f, FarPlane);
        Rlgl.SetClipPlanes(NearPlane, far);
        BeginMode3D(new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective));
        BeginGameFrame();
        foreach (var pass in _passes)
        {
            SetFrameUniforms(pass, settings, position, (float)host.Clock.UnscaledTime);
        }

        SyncMeshes(host.Meshes);
        var count = Collect(host, new View(position, forward, eye.Right, up, fov, width / (float)Math.Max(1, height), far));
        DrawMeshes(count);
        if (settings.Shadows)
        {
            DrawShadows(count, settings.SunDirection, position, height / 2f / MathF.Tan(fov * (MathF.PI / 360f)));
        }


        Array.Clear(_drawn, 0, count);
        _particles.Update(host);
        if (_particles.Draw(eye.Right, up))
        {
            DrawCalls++;
        }

        EndGameFrame();
        EndMode3D();
    }

    /// <summary>
    /// For benchmarks: the same meshes from the same camera, as a bare raylib program would draw them: every
    /// object <see cref="Draw"/> draws, one DrawMesh each with raylib's default shader and material (which
    /// cannot draw instanced), and no sky, lighting, fog, shadows or particles.
    /// </summary>
    public void DrawBaseline(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ClearBackground(ToColor(host.Rendering.SkyHorizon));
        _cameras.Clear();
        host.Scenes.FindComponents(_cameras);
        if (RenderSettings.ActiveCamera(_cameras) is not { } active || !_loaded)
        {
            return;
        }

        var eye = active.SceneObject;
        var position = eye.Position;
        var far = Math.Clamp(host.Rendering.DrawDistance, 50f, FarPlane);
        Rlgl.SetClipPlanes(NearPlane, far);
        BeginMode3D(new Camera3D(position, position + eye.Forward, eye.Up, Math.Clamp(active.FieldOfView, 1f, 170f), CameraProjection.Perspective));
        BeginGameFrame();
        SyncMeshes(host.Meshes);
        var count = Collect(host, new View(position, eye.Forward, eye.Right, eye.Up, Math.Clamp(active.FieldOfView, 1f, 170f), GetScreenWidth() / (float)Math.Max(1, GetScreenHeight()), far));
        for (var k = 0; k < count; k++)
        {
            DrawMesh(_gpuMeshes[MeshOf(_keys[k])], _baselineMaterial, _transforms[(int)(_keys[k] & IndexMask)]);
        }

        Array.Clear(_drawn, 0, count);
        EndGameFrame();
        EndMode3D();
    }

    /// <summary>
    /// The game's world has +x to the right of a camera looking along +z with +y up; raylib's camera is
    /// right-handed and would draw +x on the left. Mirroring the picture's x axis in the projection makes
    /// the two agree; the mirror turns every triangle's winding on screen round, so the faces culled
    /// swap too.
    /// </summary>
    private static void BeginGameFrame()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
    }

    private static void EndGameFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Gathers the live meshes inside the view (and nearer than the draw distance) into the draw
    /// list, sorted by their draw keys; returns how many there are.
    /// </summary>
    private int Collect(GameHost host, in View view)
    {
        _renderers.Clear();
        host.Scenes.FindComponents(_renderers);
        var total = Math.Min(_renderers.Count, 1 << 20);
        if (_keys.Length < total)
        {
            var size = Math.Max(total, _keys.Length * 2);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _shadowSpots, size);
            Array.Resize(ref _drawn, size);
        }

        var eye = view.Eye;
        var count = 0;
        for (var n = 0; n < total; n++)
        {
            var r = _renderers[n];
            var mesh = MeshFor(r, host);
            var obj = r.SceneObject;
            var position = obj.Position;
            var size = r.Size;
            var look = _looks[mesh];

            // The mesh fills its box; a shadow reaches a little past it on the side away from the sun.
            var radius = (size.Length() * (look.CastsShadow ? 0.8f : 0.5f)) + look.Wave;
            if (!view.Sees(position, radius))
            {
                continue;
            }

            var i = count++;
            _drawn[i] = r;
            var rotation = obj.Rotation;
            _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
            var c = r.Color;
            _colors[i] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            var distance = BitConverter.SingleToUInt32Bits(Vector3.DistanceSquared(position, eye));
            var key = (((ulong)mesh & MeshMask) << MeshShift) | ((ulong)(distance >> 12) << 20) | (uint)i;
            _keys[i] = c.A != 255 ? SeeThroughBit | (key ^ (0xFFFFFFFFUL << 20))
                : radius > BackdropRadius ? BackdropBit | key
                : key;

            // See-through meshes (the ghost) cast no shadow.
            _shadowSpots[i] = look.CastsShadow && c.A == 255 ? new Vector3(position.X, position.Y + (look.GroundFraction * size.Y), position.Z) : new Vector3(float.NaN);
        }

        Array.Sort(_keys, 0, count);
        return count;
    }

    /// <summary>The view's shape, for keeping what lies outside it out of the draw list.</summary>
    private readonly struct View
    {
        private readonly Vector3 _forward;
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly float _sideCos;
        private readonly float _sideSin;
        private readonly float _topCos;
        private readonly float _topSin;
        private readonly float _far;

        public View(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, float aspect, float far)
        {
            Eye = eye;
            _forward = forward;
            _right = right;
            _up = up;
            var tanTop = MathF.Tan(fovDegrees * (MathF.PI / 360f));
            var top = MathF.Atan(tanTop);
            var side = MathF.Atan(tanTop * aspect);
            (_topSin, _topCos) = MathF.SinCos(top);
            (_sideSin, _sideCos) = MathF.SinCos(side);
            _far = far;
        }

        public Vector3 Eye { get; }

        /// <summary>Whether any of the sphere at <paramref name="centre"/> can be on screen.</summary>
        public bool Sees(Vector3 centre, float radius)
        {
            var v = centre - Eye;
            var z = Vector3.Dot(v, _forward);
            if (z < -radius || v.Length() - radius > _far)
            {
                return false;
            }

            // Distances outside the four side planes, each through the eye.
            var x = MathF.Abs(Vector3.Dot(v, _right));
            var y = MathF.Abs(Vector3.Dot(v, _up));
            return (x * _sideCos) - (z * _sideSin) <= radius && (y * _topCos) - (z * _topSin) <= radius;
        }
    }

    /// <summary>
    /// Uploads the catalog's meshes that are not on the GPU yet, and again those registered anew under a
    /// name already uploaded. A catalog of another host replaces the previous one's meshes.
    /// </summary>
    private void SyncMeshes(MeshCatalog catalog)
    {
        if (ReferenceEquals(catalog, _catalog) && catalog.Version == _catalogVersion)
        {
            return;
        }

        var shapes = _gpuMeshes.Count - _uploaded.Count;
        if (!ReferenceEquals(catalog, _catalog))
        {
            for (var i = _gpuMeshes.Count - 1; i >= shapes; i--)
            {
                UnloadMesh(_gpuMeshes[i]);
                _gpuMeshes.RemoveAt(i);
                _looks.RemoveAt(i);
            }

            _uploaded.Clear();
            _catalog = catalog;
        }

        for (var i = 0; i < catalog.Count; i++)
        {
            var entry = catalog[i];
            if (i < _uploaded.Count)
            {
                if (!ReferenceEquals(_uploaded[i], entry))
                {
                    UnloadMesh(_gpuMeshes[shapes + i]);
                    _gpuMeshes[shapes + i] = Upload(entry.Data);
                    _looks[shapes + i] = entry.Look;
                    _uploaded[i] = entry;
                }
            }
            else
            {
                _gpuMeshes.Add(Upload(entry.Data));
                _looks.Add(entry.Look);
                _uploaded.Add(entry);
            }
        }

        _catalogVersion = catalog.Version;
    }

    private int MeshFor(MeshRenderer r, GameHost host)
    {
        var name = r.Mesh;
        if (name is null)
        {
            return (int)r.Shape;
        }

        if (host.Meshes.TryGetIndex(name, out var index))
        {
            return _gpuMeshes.Count - _uploaded.Count + index;
        }

        if (_reportedUnknown.Add(name))
        {
            host.Log.Warn($"No mesh named '{name}'; drawing a {r.Shape} instead.");
        }

        return (int)r.Shape;
    }

    private static int MeshOf(ulong key) => (int)((key >> MeshShift) & MeshMask);

    private void DrawMeshes(int count)
    {
        // Solid objects need no blending; only the see-through ones, drawn last, pay for it.
        Rlgl.DisableColorBlend();
        var blending = false;
        var start = 0;
        while (start < count)
        {
            var group = _keys[start] >> GroupShift;
            var end = start + 1;
            while (end < count && (_keys[end] >> GroupShift) == group)
            {
                end++;
            }

            if (!blending && (_keys[start] & SeeThroughBit) != 0)
            {
                // See-through meshes blend and test the depth but do not write it, so they never hide each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                blending = true;
            }

            var mesh = MeshOf(_keys[start]);
            var wave = _looks[mesh].Wave;
            var run = end - start;
            if (run >= InstanceThreshold)
            {
                if (_batch.Length < run)
                {
                    Array.Resize(ref _batch, Math.Max(run, _batch.Length * 2));
                }

                for (var k = 0; k < run; k++)
                {
                    // The colour rides in the matrix's bottom row, which an affine transform leaves 0, 0, 0, 1.
                    var i = (int)(_keys[start + k] & IndexMask);
                    var m = _transforms[i];
                    var c = _colors[i];
                    m.M41 = c.X;
                    m.M42 = c.Y;
                    m.M43 = c.Z;
                    m.M44 = c.W;
                    _batch[k] = m;
                }

                var pass = wave != 0f ? Water(_waterMany!, wave) : _many!;
                fixed (Matrix4x4* batch = _batch)
                {
                    DrawMeshInstanced(_gpuMeshes[mesh], pass.Material, batch, run);
                }

                DrawCalls++;
            }
            else
            {
                var pass = wave != 0f ? Water(_waterOne!, wave) : _one!;
                for (var k = start; k < end; k++)
                {
                    var i = (int)(_keys[k] & IndexMask);
                    var c = _colors[i];
                    pass.Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)MathF.Round(c.W * 255f));
                    DrawMesh(_gpuMeshes[mesh], pass.Material, _transforms[i]);
                }

                DrawCalls += run;
            }

            start = end;
        }

        Rlgl.DrawRenderBatchActive();
        if (blending)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }
    }

    // A water pass with this mesh's swell height set; the other passes have no swell.
    private static LitPass Water(LitPass pass, float wave)
    {
        SetFloat(pass.Shader, pass.Locs.Wave, wave);
        return pass;
    }

    private void DrawShadows(int count, Vector3 sunDirection, Vector3 eye, float focalPixels)
    {
        // Soft dark ellipses on the ground under the meshes that cast a shadow, pushed a little away from the
        // sun. One whose narrow side would be under four pixels across is left out: a far fence's would
        // be a row of black specks, and a far ball's centre too faint to show.
        var away = new Vector2(sunDirection.X, sunDirection.Z);
        var pixelAtOneMetre = 1f / MathF.Max(focalPixels, 1f);
        _shadows.Clear();
        for (var i = 0; i < count; i++)
        {
            var spot = _shadowSpots[i];
            if (float.IsNaN(spot.X))
            {
                continue;
            }

            var r = _drawn[i];
            var size = r.Size;
            var narrow = MathF.Min(size.X, size.Z) * 0.62f;
            if (narrow < MinShadowPixels * pixelAtOneMetre * Vector3.Distance(spot, eye))
            {
                continue;
            }

            var centre = spot + new Vector3(away.X * size.Y * 0.3f, 0.03f, away.Y * size.Y * 0.3f);
            _shadows.Add(centre, size.X * 0.62f, size.Z * 0.62f, r.SceneObject.Right);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawCalls += _shadows.Draw(_baselineMaterial) ? 1 : 0;
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The sky from the horizon up. With <paramref name="plainShader"/> (a 3D view) through the shader that
    /// only passes the colour on; without it (a screen with no camera, such as the splash) through raylib's
    /// own, which the interface uses too, so a start compiles no shader for it.
    /// </summary>
    private bool DrawSky(RenderSettings settings, int width, int height, float pitch, float fovDegrees, bool plainShader)
    {
        // Colour by elevation above the horizon; below it the horizon colour, which the fog also fades to.
        var halfFov = fovDegrees * (MathF.PI / 360f);
        var tanHalf = MathF.Tan(halfFov);
        var horizonY = (height * 0.5f) + (MathF.Tan(Math.Clamp(pitch, -1.5f, 1.5f)) / tanHalf * height * 0.5f);
        if (horizonY <= 0f)
        {
            return false;
        }

        var bottom = Math.Min(horizonY, height);
        var topElevation = pitch + MathF.Atan(tanHalf);
        var bottomElevation = pitch + MathF.Atan(((height * 0.5f) - bottom) / (height * 0.5f) * tanHalf);
        var top = SkyAt(settings, topElevation);
        var low = SkyAt(settings, bottomElevation);
        // The sky is opaque and untextured: drawn without blending, each of its pixels is one write.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        plainShader &= _loaded;
        if (plainShader)
        {
            BeginShaderMode(_sky);
        }

        DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(bottom), top, low);
        if (plainShader)
        {
            EndShaderMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    private static Color SkyAt(RenderSettings settings, float elevation)
    {
        var t = Math.Clamp(elevation / (MathF.PI * 0.35f), 0f, 1f);
        return ToColor(settings.SkyHorizon.Lerp(settings.SkyTop, MathF.Sqrt(t)));
    }

    private void RecomputeEnvironment(RenderSettings settings)
    {
        // A hemisphere ambient: the sky's colour from above, a warm ground bounce from below.
        var ambient = ToVector(settings.Ambient);
        var sky = ToVector(settings.SkyTop);
        _skyAmbient = (ambient * 1.0f) + (sky * 0.16f);
        _groundAmbient = (ambient * 0.9f) + (new Vector3(0.42f, 0.36f, 0.24f) * 0.15f);
    }

    private void SetFrameUniforms(LitPass pass, RenderSettings settings, Vector3 eye, float time)
    {
        var shader = pass.Shader;
        var locs = pass.Locs;
        var towardsSun = -settings.SunDirection;
        towardsSun = towardsSun.LengthSquared() > 1e-8f ? Vector3.Normalize(towardsSun) : Vector3.UnitY;
        SetVec3(shader, locs.SunDirection, towardsSun);
        SetVec3(shader, locs.SunColor, new Vector3(1.0f, 0.95f, 0.86f) * 0.62f);
        SetVec3(shader, locs.SkyAmbient, _skyAmbient);
        SetVec3(shader, locs.GroundAmbient, _groundAmbient);
        SetVec3(shader, locs.FogColor, ToVector(settings.SkyHorizon));
        SetFloat(shader, locs.FogDensity, settings.EffectiveFogDensity);
        SetVec3(shader, locs.ViewPos, eye);
        SetFloat(shader, locs.Time, time);
        SetFloat(shader, locs.Wave, 0f);
    }

    private static void SetVec3(Shader shader, int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    private static void SetFloat(Shader shader, int loc, float v)
    {
        if (loc >= 0)
        {
            SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
        }
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            var c = data.Colors[i];
            colors[i] = new Color(c.R, c.G, c.B, c.A);
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>One of the lighting shaders, with its material and the places of its uniforms.</summary>
    private sealed class LitPass
    {
        public LitPass(string vertex, string fragment, bool instanced)
        {
            Shader = LoadShaderFromMemory(vertex, fragment);
            if (instanced && IsShaderValid(Shader))
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            }

            Locs = new Uniforms(Shader);
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public Shader Shader { get; }

        public Uniforms Locs { get; }

        // A field: the draws set its colour map in place.
        public Material Material;

        /// <summary>Frees the material's maps and the shader (the material itself would free raylib's default shader).</summary>
        public void Unload()
        {
            Material.Shader = default;
            MemFree(Material.Maps);
            UnloadShader(Shader);
        }
    }

    private readonly struct Uniforms(Shader shader)
    {
        public int SunDirection { get; } = GetShaderLocation(shader, "sunDirection");
        public int SunColor { get; } = GetShaderLocation(shader, "sunColor");
        public int SkyAmbient { get; } = GetShaderLocation(shader, "skyAmbient");
        public int GroundAmbient { get; } = GetShaderLocation(shader, "groundAmbient");
        public int FogColor { get; } = GetShaderLocation(shader, "fogColor");
        public int FogDensity { get; } = GetShaderLocation(shader, "fogDensity");
        public int ViewPos { get; } = GetShaderLocation(shader, "viewPos");
        public int Time { get; } = GetShaderLocation(shader, "time");
        public int Wave { get; } = GetShaderLocation(shader, "wave");
    }
}
