/*
 * Holds the GLSL 330 source of a vertex and a fragment stage, plus the numbers that select a
 * branch in the second. The vertex stage hands world position, normal, texture coordinates, colour
 * and mesh-space position to the fragment stage, so the out names of one must match the in names
 * of the other. The fragment stage multiplies texture, material and vertex colour, then applies
 * dissolve, light and fog in that order, as the mode allows.
 */
namespace Engine.Raylib;

/// <summary>
/// The one program every mesh draws with. Its mode picks the look: lit flat colour in fog, unlit,
/// a dissolve eaten away from a point, or a bar filled along its width.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The shader compares against literal numbers, so a changed value here must be changed in
    /// Fragment too. Lit has no test of its own: it is what remains when no other mode matches.
    /// </summary>
    public const int ModeLit = 0;
    /// <summary>
    /// Skips only the light step; fog still applies.
    /// </summary>
    public const int ModeUnlit = 1;
    /// <summary>
    /// Surviving fragments, glowing edge included, are still lit and fogged.
    /// </summary>
    public const int ModeDissolve = 2;
    /// <summary>
    /// Returns before light and fog, so neither tints the bar.
    /// </summary>
    public const int ModeFill = 3;

    /// <summary>
    /// Raylib binds these attribute and matrix names by itself, so renaming one cuts its data off.
    /// The normal goes in with w = 0 to ignore translation. A stored vertex (1, 2, 3) gives
    /// localPosition (1, 2, -3).
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 localPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The mesh's own space as the game sees it (meshes are stored mirrored in Z).
            localPosition = vec3(vertexPosition.xy, -vertexPosition.z);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Dissolve drops a fragment when noise * 0.65 + reach * 0.35 is below fill, and reach tops out
    /// 2 units from point. With noise 0.5 that sum is 0.325 at the point and 0.675 from 2 units on,
    /// so fill 0.5 removes the first and keeps the second. Fog from 10 to 30 leaves half the colour
    /// at distance 20; the floor on span avoids dividing by zero when start equals end.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 localPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams; // start, end, on
        uniform int mode;
        uniform float fill;
        uniform vec3 point;
        uniform vec4 finalColor;
        out vec4 outColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (mode == 3)
            {
                // The bar: filled part in full colour, the rest dark.
                outColor = vec4(fragTexCoord.x <= fill ? base.rgb : base.rgb * 0.25, base.a);
                return;
            }
            vec3 color = base.rgb;
            if (mode == 2)
            {
                // Near the hit point goes first; noise breaks the front into flakes.
                float reach = clamp(length(localPosition - point) * 0.5, 0.0, 1.0);
                float value = noise(localPosition * 6.0) * 0.65 + reach * 0.35;
                if (value < fill) discard;
                color = mix(color, finalColor.rgb, clamp(fill * 1.2, 0.0, 1.0));
                if (value < fill + 0.08) color = finalColor.rgb + vec3(0.25);
            }
            if (mode != 1)
            {
                vec3 n = normalize(fragNormal);
                float lambert = max(dot(n, -lightDirection), 0.0);
                color *= ambientColor + lightColor * lambert;
            }
            if (fogParams.z > 0.5)
            {
                float distance = length(fragPosition - viewPosition);
                float span = max(fogParams.y - fogParams.x, 0.0001);
                float visible = clamp((fogParams.y - distance) / span, 0.0, 1.0);
                color = mix(fogColor, color, visible);
            }
            outColor = vec4(color, base.a);
        }
        """;
}
