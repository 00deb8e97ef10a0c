namespace CheckpointRush.Engine.Raylib.Rendering;

/// <summary>
/// The scene's one lighting model, as GLSL 330 source: a directional sun, a sky/ground ambient, exp² fog
/// to the horizon colour, and flat shading from the screen-space slope of the surface, so every face is
/// lit evenly whatever scale its object has. It expects the mirrored projection of
/// <see cref="SceneRenderer"/>. Vertex colour alpha is a tint mask (0 takes colDiffuse).
/// </summary>
internal static class LitShader
{
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float wave;
        uniform float time;
        out vec3 fragPosition;
        out vec4 fragColor;
        """;

    private const string VertexBody = """
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            if (wave > 0.0)
            {
                world.y += wave * (sin(world.x * 0.9 + time * 1.6) * 0.6 + cos(world.z * 0.7 + time * 1.2) * 0.4);
            }
            fragPosition = world.xyz;
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>Vertex shader for one object per draw (raylib's matModel).</summary>
    public const string SingleVertex = VertexHead + "\nuniform mat4 matModel;\n#define model matModel\n" + VertexBody;

    /// <summary>Vertex shader for instanced draws (one model matrix per instance).</summary>
    public const string InstancedVertex = VertexHead + "\nin mat4 instanceTransform;\n#define model instanceTransform\n" + VertexBody;

    /// <summary>Fragment shader shared by both.</summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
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
            // The picture is mirrored in x (the game's world is left-handed to raylib's camera), which
            // turns the screen-space slopes round: dFdy x dFdx is the face's outward normal.
            vec3 n = normalize(cross(dFdy(fragPosition), dFdx(fragPosition)));
            float tint = 1.0 - fragColor.a;
            vec3 base = fragColor.rgb * mix(vec3(1.0), colDiffuse.rgb, tint);
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base * (ambient + sunColor * sun);
            if (wave > 0.0)
            {
                lit += vec3(0.05, 0.07, 0.08) * sin(fragPosition.x * 1.3 - fragPosition.z * 0.8 + time * 2.0);
            }
            float d = length(viewPos - fragPosition);
            float f = exp(-(d * fogDensity) * (d * fogDensity));
            finalColor = vec4(mix(fogColor, lit, clamp(f, 0.0, 1.0)), colDiffuse.a);
        }
        """;
}
