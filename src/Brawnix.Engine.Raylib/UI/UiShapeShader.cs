namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// The UI pass's shape shader. It reads no texture: under a software rasteriser a texture read costs
/// every fragment more than the rest of the shader, so text and pictures go through raylib's own.
/// A box is two half quads mirrored about its vertical centre line: the texture coordinate carries
/// |x from the centre| less (half width − radius), which is linear across each half, and y from the
/// centre; the depth packs (half height − radius) and the radius in quarters (12 bits each, exact
/// in a float), all in units of the edge feather. Fragments get the coverage of a one-feather-wide
/// edge around the rounded box. Polygons carry a point far inside any box, so they are drawn as
/// their colours say (their edge is a ring that fades out).
/// </summary>
internal static class UiShapeShader
{
    /// <summary>How far inside a box polygon fragments say they are (the texture coordinate's x).</summary>
    public const float Inside = 1e4f;

    private const float Steps = 4f;
    private const int Max = 4095;

    /// <summary>The depth of polygon vertices: the tallest box there is, without a radius.</summary>
    public static readonly float PolygonDepth = Max * 4096f;

    /// <summary>The depth that carries half height less radius and the radius (feather units), or −1 when they do not fit.</summary>
    public static float Pack(float halfHeight, float radius)
    {
        var a = MathF.Round(MathF.Max(0, halfHeight) * Steps);
        var b = MathF.Round(MathF.Max(0, radius) * Steps);
        return a > Max || b > Max ? -1f : (a * 4096f) + b;
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec2 fragBox;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float hi = floor(vertexPosition.z / 4096.0);
            fragBox = vec2(hi, vertexPosition.z - (hi * 4096.0)) * 0.25;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec2 fragBox;
        out vec4 finalColor;
        void main()
        {
            vec2 q = vec2(fragTexCoord.x, abs(fragTexCoord.y) - fragBox.x);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragBox.y;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    /// <summary>Vertex colours as they are: the cheapest fragments there are, for plain rectangles.</summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
