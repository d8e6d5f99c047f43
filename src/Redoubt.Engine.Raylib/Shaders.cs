/*
 * Holds GLSL source for two passes, as strings meant to be paired. Vertex and VertexInstanced end
 * in the same four outputs that Fragment reads, so either can feed it, and a change to one of
 * those names or types has to be made in all three. VertexDepth and FragmentDepth together record
 * depth from the sun's view, which Fragment later compares against through shadowMap.
 */
namespace Redoubt.Engine.Raylib;

/// <summary>
/// GLSL of the lit mesh shaders: one sun and ambient light, per-vertex colour, a texture, and
/// (for the instanced opaque meshes at high quality) the sun's shadows from a shadow map.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Draws one mesh per call, with the model transform already inside mvp. It has no light-space
    /// position to give, so fragLightPos is all zeros; shadowOn must stay at 0 with this shader,
    /// because sunShare divides by that vector's w.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragLightPos = vec4(0.0);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instance matrix fills four attribute slots, 8 to 11. Here mvp is applied after it, so it
    /// must hold only what follows the instance's own transform. lightVP has to match the matrix
    /// the depth pass drew with, or points are compared with the wrong texels.
    /// </summary>
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Inverse-transpose keeps normals square to squashed surfaces (scaled boxes, flat ground).
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = vertexColor;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The shadow map's pass: only where each instance is, seen from the sun; no light, no colour.
    /// The instances' matrices come in at the same place as in the lit shader: the mesh keeps
    /// the per-instance stepping of those slots from one pass to the next.
    /// </summary>
    public const string VertexDepth = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant because the pass is wanted for its depth, which the GPU writes from
    /// gl_Position without help from this shader.
    /// </summary>
    public const string FragmentDepth = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Light is ambient plus sun, and lit blends from the plain texture colour at 0 to full shading
    /// at 1. In sunShare, points outside the map count as sunlit. The depth bias grows from 0.0015
    /// facing the sun to 0.0065 edge-on, which keeps surfaces from shadowing themselves. The taps
    /// sit 0.75 texel from the centre on each axis, and three unblocked taps out of four give 0.75
    /// of the sun. Back faces flip their normal so both sides are lit properly.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform float shadowOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        // Share of the sun that reaches this point: four taps of the shadow map half a texel
        // apart each way, so edges are soft without costing much.
        float sunShare(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            float z = p.z - (0.0015 + 0.005 * slope);
            float d = shadowTexel * 0.75;
            float reach = (z > texture(shadowMap, p.xy + vec2(-d, -d)).r ? 0.0 : 1.0)
                + (z > texture(shadowMap, p.xy + vec2(d, -d)).r ? 0.0 : 1.0)
                + (z > texture(shadowMap, p.xy + vec2(-d, d)).r ? 0.0 : 1.0)
                + (z > texture(shadowMap, p.xy + vec2(d, d)).r ? 0.0 : 1.0);
            return reach * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            if (shadowOn > 0.5 && sun > 0.0) sun *= sunShare(n);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * sun, lit);
            finalColor = vec4(base.rgb * shade, base.a);
        }
        """;
}
