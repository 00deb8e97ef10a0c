namespace CheckpointRush.Engine.Raylib.Rendering;

/// <summary>
/// The scene's one lighting model, as GLSL 330 source: a directional sun, a sky/ground ambient and exp²
/// fog to the horizon colour. Meshes are flat-shaded (every face has its own vertices, each carrying the
/// face's normal), so the light is worked out once per vertex: the same light a per-pixel sum would give,
/// for a fraction of the pixel work. Fog is per pixel, from the vector to the eye, which interpolates
/// exactly. Water, whose surface the vertex shader moves, takes its normal per pixel from the screen-space
/// slope of the moved surface (which expects the mirrored projection of <see cref="SceneRenderer"/>); it is
/// a variant of its own (WATER defined), so the other meshes' shaders carry none of its work: software GL
/// runs both sides of a branch for every pixel. Vertex colour alpha is a tint mask (0 takes the object's colour).
/// </summary>
/// <remarks>
/// Instanced draws carry each instance's colour in the bottom row of its model matrix (0, 0, 0, 1 in an
/// affine transform), so objects of one mesh in different colours are one draw call.
/// </remarks>
internal static class LitShader
{
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float wave;
        uniform float time;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        out vec3 fragToEye;
        out vec4 fragColor;
        """;

    private const string VertexBody = """
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            float mask = 1.0 - vertexColor.a;
            vec3 base = vertexColor.rgb * mix(vec3(1.0), tint.rgb, mask);
        #ifdef WATER
            world.y += wave * (sin(world.x * 0.9 + time * 1.6) * 0.6 + cos(world.z * 0.7 + time * 1.2) * 0.4);
            fragColor = vec4(base, tint.a);
        #else
            {
                // The model matrix is a scale, a turn and a move, so its inverse transpose maps each axis
                // column c to c / |c|²: the normal without a matrix inverse.
                mat3 m = mat3(model);
                vec3 n = normalize(m[0] * (vertexNormal.x / dot(m[0], m[0]))
                    + m[1] * (vertexNormal.y / dot(m[1], m[1]))
                    + m[2] * (vertexNormal.z / dot(m[2], m[2])));
                float sun = max(dot(n, sunDirection), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                fragColor = vec4(base * (ambient + sunColor * sun), tint.a);
            }
        #endif
            fragToEye = viewPos - world.xyz;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>Vertex shader for one object per draw (raylib's matModel and colDiffuse).</summary>
    public const string SingleVertex = VertexHead + """

        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        #define model matModel
        #define tint colDiffuse

        """ + VertexBody;

    /// <summary>Vertex shader for instanced draws: one model matrix per instance, its colour in the bottom row.</summary>
    public static readonly string InstancedVertex = VertexHead + """

        in mat4 instanceTransform;
        mat4 model;
        vec4 tint;
        void unpack()
        {
            tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
        }

        """ + VertexBody.Replace("void main()\n{\n", "void main()\n{\n    unpack();\n", StringComparison.Ordinal);

    /// <summary>Fragment shader shared by both.</summary>
    public const string Fragment = """
        #version 330
        in vec3 fragToEye;
        in vec4 fragColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float wave;
        uniform float time;
        out vec4 finalColor;

        void main()
        {
            vec3 lit = fragColor.rgb;
        #ifdef WATER
            {
                // The picture is mirrored in x (the game's world is left-handed to raylib's camera), which
                // turns the screen-space slopes round: dFdy x dFdx is the face's outward normal.
                vec3 position = viewPos - fragToEye;
                vec3 n = normalize(cross(dFdy(position), dFdx(position)));
                float sun = max(dot(n, sunDirection), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                lit = lit * (ambient + sunColor * sun);
                lit += vec3(0.05, 0.07, 0.08) * sin(position.x * 1.3 - position.z * 0.8 + time * 2.0);
            }
        #endif
            float d = length(fragToEye) * fogDensity;
            float f = exp(-d * d);
            finalColor = vec4(mix(fogColor, lit, clamp(f, 0.0, 1.0)), fragColor.a);
        }
        """;

    /// <summary>The water variant of <see cref="SingleVertex"/>.</summary>
    public static readonly string WaterSingleVertex = Water(SingleVertex);

    /// <summary>The water variant of <see cref="InstancedVertex"/>.</summary>
    public static readonly string WaterInstancedVertex = Water(InstancedVertex);

    /// <summary>The water variant of <see cref="Fragment"/>.</summary>
    public static readonly string WaterFragment = Water(Fragment);

    /// <summary>Vertex shader of unlit, untextured shapes in vertex colours (the sky): raylib's batch attributes and mvp.</summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fragment shader of unlit, untextured shapes: the vertex colour as it is.</summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private static string Water(string source) => source.Replace("#version 330\n", "#version 330\n#define WATER\n", StringComparison.Ordinal);
}
