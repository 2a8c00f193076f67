namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// The UI pass's shape shader. It reads no texture: under a software rasteriser a texture read costs
/// every fragment more than the rest of the shader, so text and pictures go through raylib's own.
/// Shape quads carry |position from the box centre| less (half size − radius) in the texture
/// coordinate and the radius in the depth, all in units of the edge feather, and get the coverage of
/// a one-feather-wide edge around the rounded box. Polygons carry a point far inside any box, so
/// they are drawn as their colours say (their edge is a ring that fades out).
/// </summary>
internal static class UiShapeShader
{
    /// <summary>How far inside a box polygon fragments say they are.</summary>
    public const float Inside = 1e4f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragRadius;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRadius = vertexPosition.z;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragRadius;
        out vec4 finalColor;
        void main()
        {
            vec2 q = fragTexCoord;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragRadius;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;
}
