/*
 * Holds the GLSL 3.30 source for lit meshes as constant strings. Two vertex programs, one for
 * single meshes and one for instanced draws, share a block of declarations and both feed the same
 * fragment program. The stages link by name, so an `out` renamed in the shared block must be
 * renamed as an `in` in the fragment source too.
 */
namespace Ironyard.Engine.Raylib;

/// <summary>
/// The lit shader: one directional light with a soft wrap, hemisphere ambient, vertex colour ×
/// material colour × texture, distance fog. It works in engine world space (the model
/// matrix is the engine's); only the projection carries the z mirror. The instanced
/// variant reads the model matrix from a per-instance attribute.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Has no `#version` line, because GLSL wants that first and each vertex program prepends it.
    /// </summary>
    const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        """;

    /// <summary>
    /// The blank line opening the second literal ends the last shared declaration's line.
    /// `uvTransform` scales by xy, then offsets by zw, so (1, 1, 0, 0) leaves coordinates
    /// unchanged.
    /// </summary>
    public const string Vertex = "#version 330\n" + VertexBody + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here `mvp` multiplies a position already in world space, so it must not contain a model
    /// matrix, unlike in `Vertex`. The inverse transpose keeps normals perpendicular under
    /// non-uniform scale.
    /// </summary>
    public const string VertexInstanced = "#version 330\n" + VertexBody + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// `lightDir` points from the light into the scene and must be unit length, as it isn't
    /// normalised here. The wrap gives 1 facing the light, 0.15 side-on and 0 from a dot product of
    /// about -0.18. Fog also covers unlit surfaces but leaves alpha alone; `f` is the share of
    /// surface colour kept: linear fog from 10 to 50 gives 0.5 at distance 30.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams; // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp²)
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // A little wrap keeps faces turned from the sun from going flat.
                float d = max(dot(n, -lightDir) * 0.85 + 0.15, 0.0);
                // Hemisphere ambient: sky colour from above, ground colour from below.
                vec3 amb = mix(ambientGround, ambient, n.y * 0.5 + 0.5);
                rgb = albedo.rgb * (amb + lightColor * d);
            }
            if (fogParams.w > 0.5)
            {
                float dist = length(fragPosition - viewPos);
                float f;
                if (fogParams.w < 1.5) f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * dist);
                else { float e = fogParams.z * dist; f = exp(-e * e); }
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
