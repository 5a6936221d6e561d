namespace Duskport.Desktop.Render;

/// <summary>
/// GLSL 330 source of the scene shaders: vertex colours lit by a directional sun and a sky fill,
/// faded into distance fog. The light is worked out per vertex (every surface is matte, so it
/// varies smoothly across a face) and only the fog per pixel, which keeps the pixel stage to a
/// few operations on a software renderer. A zero normal marks unlit geometry (particles, shadows).
/// </summary>
internal static class LitShaderSource
{
    // The light a surface with normal n receives; shared by both vertex stages.
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        vec3 lightOf(vec3 n)
        {
            float sun = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y);
            return ambient + lightColor * sun;
        }
        """;

    public const string Vertex = "#version 330\n" + Lighting + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragOffset;
        out vec4 fragColor;
        void main()
        {
            fragOffset = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPosition;
            vec3 n = mat3(matModel) * vertexNormal;
            float len = length(n);
            vec3 light = len > 0.5 ? lightOf(n / len) : vec3(1.0);
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage for instanced unit meshes: each copy's transform comes per instance, its
    /// colour from the transform's bottom row (alpha above 1.5 marks an unlit copy). Normals turn
    /// by the cofactors of the copy's turn and stretch, which is the inverse transpose up to a
    /// scale that normalising removes.
    /// </summary>
    public const string InstancedVertex = "#version 330\n" + Lighting + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragOffset;
        out vec4 fragColor;
        void main()
        {
            vec4 extra = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            mat4 model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragOffset = world.xyz - viewPosition;
            bool unlit = extra.w > 1.5;
            vec3 light = vec3(1.0);
            if (!unlit)
            {
                vec3 a = model[0].xyz;
                vec3 b = model[1].xyz;
                vec3 c = model[2].xyz;
                mat3 cofactors = mat3(cross(b, c), cross(c, a), cross(a, b));
                float flip = dot(a, cross(b, c)) < 0.0 ? -1.0 : 1.0;
                light = lightOf(normalize(cofactors * vertexNormal) * flip);
            }
            fragColor = vec4(extra.rgb * light, unlit ? extra.w - 2.0 : extra.w);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragOffset;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            float fog = 1.0 - exp(-dot(fragOffset, fragOffset) * (fogDensity * fogDensity));
            finalColor = vec4(mix(fragColor.rgb * colDiffuse.rgb, fogColor, fog), fragColor.a * colDiffuse.a);
        }
        """;
}
