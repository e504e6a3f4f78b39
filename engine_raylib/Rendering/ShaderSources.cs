namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>GLSL 330 for meshes: one directional light plus ambient, material colour times vertex colour.</summary>
public static class ShaderSources
{
    public const string VERTEX_SINGLE = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Raylib feeds the per-instance world matrix as a mat4 attribute; mvp is then view * projection.
    public const string VERTEX_INSTANCED = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalMatrix * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = tint * fragColor;
            if (unlit != 0)
            {
                finalColor = baseColor;
                return;
            }
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(baseColor.rgb * (ambientColor + lightColor * diffuse), baseColor.a);
        }
        """;
}
