namespace Quorvel.Platform;

/// <summary>
/// The GLSL 330 programs of the world renderer. Attribute and matrix names are the ones raylib
/// binds by itself (vertexPosition, mvp, matModel, ...). All vectors are in raylib's frame.
/// </summary>
internal static class Shaders
{
    /// <summary>Toon surfaces: texture × colour, banded light from one sun plus ambient, a soft rim, greyscale.</summary>
    public const string ToonVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ToonFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float effectAmount;
        uniform float litAmount;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, lightDirection);
            // Three bands with narrow soft edges: shade, light, highlight.
            float lit = smoothstep(-0.02, 0.06, ndl);
            float high = smoothstep(0.62, 0.70, ndl);
            vec3 light = ambientColor + lightColor * (0.62 * lit + 0.22 * high);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = smoothstep(0.68, 0.78, 1.0 - max(dot(n, toEye), 0.0)) * (0.35 + 0.65 * lit);
            light += lightColor * rim * 0.18;
            vec3 rgb = mix(base.rgb, base.rgb * light, litAmount);
            rgb += base.rgb * emission;
            float grey = dot(rgb, vec3(0.299, 0.587, 0.114));
            rgb = mix(rgb, vec3(grey), clamp(effectAmount, 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// The outline: the mesh pushed out along its smoothed normals (kept in the tangent attribute so
    /// that hard-edged meshes stay closed) by a width in world units, drawn with back faces only.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexTangent.xyz, 0.0)).xyz);
            world.xyz += n * outlineWidth;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
