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

    /// <summary>Toon surfaces: texture × colour, banded light from one sun plus ambient, a soft rim, greyscale.</summary>
    public const string ToonVertex = "#version 330\n" + InstanceInputs + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 viewPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragRim;
        flat out vec4 fragColor;
        flat out vec3 fragParams;
        void main()
        {
            vec3 world = toWorld(vertexPosition);
            vec3 normal = normalToWorld(vertexNormal);
            fragNormal = normal;
            // The rim is found per vertex: how much the surface turns away from the eye.
            fragRim = 1.0 - abs(dot(normal, normalize(viewPosition - world)));
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            // Parts of one mesh keep one colour per triangle, so colours need no blending across it.
            fragColor = instanceColor * vertexColor;
            // Greyscale amount, emission, lit amount.
            fragParams = vec3(normalRow0.w, normalRow1.w, normalRow2.w);
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>The toon fragment program; untextured surfaces use a copy without the texture lookup.</summary>
    public static string ToonFragment(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float fragRim;
        flat in vec4 fragColor;
        flat in vec3 fragParams;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            float ndl = gl_FrontFacing ? dot(n, lightDirection) : -dot(n, lightDirection);
            // Three bands with narrow soft edges: shade, light, highlight; then a thin rim of light.
            float lit = smoothstep(-0.02, 0.06, ndl);
            float high = smoothstep(0.62, 0.70, ndl);
            float rim = smoothstep(0.68, 0.78, fragRim) * (0.35 + 0.65 * lit);
            vec3 light = ambientColor + lightColor * (0.62 * lit + 0.22 * high + 0.18 * rim);
            vec3 rgb = mix(base.rgb, base.rgb * light, fragParams.z) + base.rgb * fragParams.y;
            float grey = dot(rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(rgb, vec3(grey), clamp(fragParams.x, 0.0, 1.0)), base.a);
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
