/*
 * Holds the GLSL sources that LeanReplay compiles: three vertex stages, for solid models, ground
 * and blended effects, which share one fragment stage. The vertex stages do all the colour work
 * and pass it on as fragColor, so that name and type must agree between them and Fragment.
 */
namespace TopCover.Bench;

/// <summary>
/// The plainest programs that still show the dumped scene: flat light per vertex from a fixed sun, the
/// instance colour the game carries in the free bottom row of each placement, and a fragment stage that only
/// writes the colour it is handed.
/// </summary>
internal static class LeanShaders
{
    /// <summary>
    /// Not quite unit length (about 1.001), so the shaders normalise it before use.
    /// </summary>
    private const string Sun = "const vec3 SUN = vec3(0.45, 0.8, 0.4);";

    /// <summary>
    /// GLSL indexes columns first, so m[0][3] to m[2][3] are the bottom row. Once read as the tint
    /// it is reset to 0, 0, 0, 1, or it would distort w. Vertex alpha sets how much tint applies:
    /// colour 1, tint 0.2 and alpha 0.5 give 0.6. Light runs from 0.45 facing away to 1.05 facing
    /// the sun.
    /// </summary>
    public const string ModelVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        {{Sun}}
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec3 n = normalize(mat3(m) * vertexNormal);
            float light = 0.45 + 0.6 * max(dot(n, normalize(SUN)), 0.0);
            fragColor = vec4(mix(vertexColor.rgb, vertexColor.rgb * tint, vertexColor.a) * light, 1.0);
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The normal is used as stored, so a rotation in the ground's placement moves the surface but
    /// not its light.
    /// </summary>
    public const string GroundVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        {{Sun}}
        void main()
        {
            float light = 0.45 + 0.6 * max(dot(vertexNormal, normalize(SUN)), 0.0);
            fragColor = vec4(vertexColor.rgb * light, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit: the tint is capped at 1 per channel, so it can only keep or darken the vertex colour,
    /// and vertex alpha is kept for the blending.
    /// </summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            fragColor = vec4(vertexColor.rgb * min(tint, vec3(1.0)), vertexColor.a);
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
