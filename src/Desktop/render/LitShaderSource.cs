namespace Duskport.Desktop.Render;

/// <summary>
/// GLSL 330 source of the one scene shader: vertex colours lit by a directional sun and a sky
/// fill, faded into distance fog. A zero normal marks unlit geometry (particles, shadows).
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage for instanced unit meshes: each copy's transform comes per instance, its
    /// colour from the transform's bottom row (alpha above 1.5 marks an unlit copy).
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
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
            fragPosition = world.xyz;
            bool unlit = extra.w > 1.5;
            fragNormal = unlit ? vec3(0.0) : normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragColor = vec4(extra.rgb, unlit ? extra.w - 2.0 : extra.w);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = fragColor.rgb * colDiffuse.rgb;
            vec3 lit = albedo;
            float len = length(fragNormal);
            if (len > 0.5)
            {
                vec3 n = fragNormal / len;
                float sun = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y);
                lit = albedo * (ambient + lightColor * sun);
            }
            float dist = length(fragPosition - viewPosition);
            float fog = 1.0 - exp(-(dist * fogDensity) * (dist * fogDensity));
            finalColor = vec4(mix(lit, fogColor, clamp(fog, 0.0, 1.0)), fragColor.a * colDiffuse.a);
        }
        """;
}
