namespace Quorvel.Platform;

/// <summary>
/// The GLSL 330 programs of the world renderer. Meshes are drawn instanced: every instance brings
/// its placement and its material values (<see cref="MeshInstance"/>), so one draw call serves all
/// renderers that share a mesh and a texture. Attribute names 0–5 are the ones raylib binds
/// (vertexPosition, ...); the instance data sits at locations 8–15. All vectors are in raylib's frame.
/// </summary>
internal static class Shaders
{
    private const string InstanceInputs = """
        layout(location = 8) in vec4 modelRow0;
        layout(location = 9) in vec4 modelRow1;
        layout(location = 10) in vec4 modelRow2;
        layout(location = 11) in vec4 normalRow0;
        layout(location = 12) in vec4 normalRow1;
        layout(location = 13) in vec4 normalRow2;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 uvTransform;
        uniform mat4 viewProjection;
        vec3 toWorld(vec3 p)
        {
            vec4 h = vec4(p, 1.0);
            return vec3(dot(modelRow0, h), dot(modelRow1, h), dot(modelRow2, h));
        }
        vec3 normalToWorld(vec3 n)
        {
            return normalize(vec3(dot(normalRow0.xyz, n), dot(normalRow1.xyz, n), dot(normalRow2.xyz, n)));
        }
        """;

    /// <summary>
    /// Toon surfaces: texture × colour, banded light from one sun plus ambient, a soft rim, greyscale.
    /// Everything that is fixed for an instance is worked out here, once per vertex: the colour a
    /// surface shows without the sun (ambient, emission, unlit share) and what each unit of sun adds,
    /// so the fragment program is left with the bands and two multiply-adds. Without a texture the
    /// greyscale step (linear in the light) folds in here too. On a software rasterizer the fragment
    /// work is most of the frame's cost, so it stays this lean.
    /// </summary>
    public static string ToonVertex(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + InstanceInputs + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 viewPosition;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 lightDirection;
        out float fragNdl;
        out float fragRim;
        // rgb: the colour without the sun's bands; a: alpha.
        flat out vec4 fragBase;
        // rgb: what the full sun band adds; w: greyscale amount (applied here when untextured).
        flat out vec4 fragSun;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        const vec3 greyWeights = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec3 world = toWorld(vertexPosition);
            vec3 normal = normalToWorld(vertexNormal);
            // How squarely the sun falls on the surface, found per vertex and interpolated: one value
            // in place of a normal to interpolate and renormalise per pixel. Flat faces come out the
            // same; on round figures a band edge moves by about a pixel.
            fragNdl = dot(normal, lightDirection);
            // The rim is found per vertex: how much the surface turns away from the eye.
            fragRim = 1.0 - abs(dot(normal, normalize(viewPosition - world)));
            // Parts of one mesh keep one colour per triangle, so colours need no blending across it.
            vec4 color = instanceColor * vertexColor;
            // Lit amount (0 or 1), emission, greyscale amount.
            float lit = normalRow2.w;
            float grey = clamp(normalRow0.w, 0.0, 1.0);
            vec3 base = color.rgb * (vec3(1.0 - lit + normalRow1.w) + lit * ambientColor);
            vec3 sun = color.rgb * (lit * lightColor);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
        #else
            base = mix(base, vec3(dot(base, greyWeights)), grey);
            sun = mix(sun, vec3(dot(sun, greyWeights)), grey);
        #endif
            fragBase = vec4(base, color.a);
            fragSun = vec4(sun, grey);
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>The toon fragment program; untextured surfaces use a copy without the texture lookup.</summary>
    public static string ToonFragment(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + """
        in float fragNdl;
        in float fragRim;
        flat in vec4 fragBase;
        flat in vec4 fragSun;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
            float ndl = gl_FrontFacing ? fragNdl : -fragNdl;
            // Three bands with narrow soft edges: shade, light, highlight; then a thin rim of light
            // (0.18 × (0.35 + 0.65 × lit), multiplied out).
            float lit = smoothstep(-0.02, 0.06, ndl);
            float high = smoothstep(0.62, 0.70, ndl);
            float rim = smoothstep(0.68, 0.78, fragRim);
            float band = 0.62 * lit + 0.22 * high + rim * (0.063 + 0.117 * lit);
            vec3 rgb = fragBase.rgb + fragSun.rgb * band;
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            rgb *= texel.rgb;
            rgb = mix(rgb, vec3(dot(rgb, vec3(0.299, 0.587, 0.114))), fragSun.w);
            finalColor = vec4(rgb, fragBase.a * texel.a);
        #else
            finalColor = vec4(rgb, fragBase.a);
        #endif
        }
        """;

    /// <summary>
    /// The outline: the mesh pushed out along its smoothed normals (kept in the tangent attribute so
    /// that hard-edged meshes stay closed) by a width in world units (normalRow0.w), drawn with
    /// back faces only, in the instance colour.
    /// </summary>
    public const string OutlineVertex = "#version 330\n" + InstanceInputs + """
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        flat out vec4 fragColor;
        void main()
        {
            vec3 world = toWorld(vertexPosition) + normalToWorld(vertexTangent.xyz) * normalRow0.w;
            fragColor = instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
