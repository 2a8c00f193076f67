/*
 * Compiles the scene's shader, looks up its uniform locations once, and sends values to them. The
 * expected order is SetFrame once before a batch of draws, then SetMaterial before each mesh draw;
 * raylib itself supplies the matrices and the material colour. SetMaterial remembers what it last
 * sent to skip repeats, and SetFrame clears that memory. ScenePass and UiNativePainter each create
 * their own instance and put its Shader into a raylib material.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering3D;

/// <summary>
/// The one lit shader of the 3D scene (GLSL 330, runs on software GL): a warm sun with wrapped
/// diffuse, a sky/ground hemisphere ambient, vertex colours times the material colour, an emissive
/// share, and distance fog into the horizon colour.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    // Lighting and fog are computed per vertex: the art is flat-shaded low-poly, so per-vertex equals
    // per-face for most parts, and software GL spends its time per pixel.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec3 groundFog;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float emissive;
        uniform float lit;
        out vec4 fragColor;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            // Wrapped diffuse keeps the shadow side friendly instead of black.
            float diffuse = clamp(dot(n, -lightDir) * 0.6 + 0.4, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 shaded = base.rgb * (ambient * 0.55 + lightColor * diffuse * 0.62);
            vec3 colour = mix(shaded, base.rgb, max(emissive, 1.0 - lit));
            float d = distance(world, cameraPos);
            float fog = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0) * (1.0 - emissive * 0.8);
            // Below the horizon things fade into the hazy ground, above it into the sky.
            float below = smoothstep(0.02, -0.06, (world.y - cameraPos.y) / max(d, 0.001));
            fragColor = vec4(mix(colour, mix(fogColor, groundFog, below), fog), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Only writes out the interpolated vertex colour; no texture is sampled, so a material affects
    /// the result through its colour and not its maps' images.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Uniform locations, valid only for the program loaded by this instance's constructor.
    /// </summary>
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambientSky;
    private readonly int ambientGround;
    private readonly int fogColor;
    private readonly int groundFog;
    private readonly int fogRange;
    private readonly int cameraPos;
    private readonly int emissive;
    private readonly int lit;
    /// <summary>
    /// NaN compares unequal to everything, so the first SetMaterial sends its value whatever it is.
    /// </summary>
    private float lastEmissive = float.NaN;
    private float lastLit = float.NaN;

    public SceneShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        unsafe
        {
            // DrawMesh finds the model and normal matrix uniforms through these slots. Shader is a
            // struct returned by value, but Locs is a pointer, so the write reaches the table
            // shared by its copies.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
        }

        lightDir = RL.GetShaderLocation(Shader, "lightDir");
        lightColor = RL.GetShaderLocation(Shader, "lightColor");
        ambientSky = RL.GetShaderLocation(Shader, "ambientSky");
        ambientGround = RL.GetShaderLocation(Shader, "ambientGround");
        fogColor = RL.GetShaderLocation(Shader, "fogColor");
        groundFog = RL.GetShaderLocation(Shader, "groundFog");
        fogRange = RL.GetShaderLocation(Shader, "fogRange");
        cameraPos = RL.GetShaderLocation(Shader, "cameraPos");
        emissive = RL.GetShaderLocation(Shader, "emissive");
        lit = RL.GetShaderLocation(Shader, "lit");
    }

    public Shader Shader { get; }

    /// <summary>
    /// UiNativePainter checks this after construction and draws nothing when it is false.
    /// </summary>
    public bool IsValid => RL.IsShaderValid(Shader);

    /// <summary>
    /// The light vector points the way the light travels and must have unit length, since the
    /// shader negates it but does not normalise it. Colours are 0 to 1. The fog pair is start and
    /// end distance: with 270 and 1200, a vertex 735 away is half fogged, (735 - 270) / 930.
    /// UiNativePainter passes distances in the millions to keep fog at zero.
    /// </summary>
    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 fog, Vector3 fogBelow, Vector2 fogNearFar, Vector3 camera)
    {
        RL.SetShaderValue(Shader, groundFog, fogBelow, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, lightDir, light, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, lightColor, lightRgb, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientSky, sky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientGround, ground, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogRange, fogNearFar, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, cameraPos, camera, ShaderUniformDataType.Vec3);
        // Forgets the cached material values, so the next SetMaterial sends both uniforms again.
        lastEmissive = float.NaN;
        lastLit = float.NaN;
    }

    /// <summary>Per-material values; only sent when they differ from the previous draw.</summary>
    public void SetMaterial(float emissiveShare, bool isLit)
    {
        // The emissive share pulls the lit colour towards the plain base colour and also weakens
        // fog: 0.5 gives a half-and-half mix and 60% of the usual fog (1 - 0.5 * 0.8). These
        // uniforms belong to the program, so they hold for later draws until changed.
        if (emissiveShare != lastEmissive)
        {
            lastEmissive = emissiveShare;
            RL.SetShaderValue(Shader, emissive, emissiveShare, ShaderUniformDataType.Float);
        }

        // The shader blends by max(emissive, 1 - lit), so 0 shows the base colour without shading,
        // while fog still applies.
        var l = isLit ? 1f : 0f;
        if (l != lastLit)
        {
            lastLit = l;
            RL.SetShaderValue(Shader, lit, l, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Frees the program and its location table, which materials holding a copy of Shader also
    /// point to. Their owners therefore free only the map array and dispose this once, after the
    /// last draw.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
