namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// GLSL 330 for meshes, every draw instanced: one directional light plus ambient, the instance's tint times
/// the vertex colour. Under a software GL the vertex stage runs on the calling thread, so it stays lean.
/// </summary>
public static class ShaderSources
{
    /// <summary>First of the four locations of the instance matrix; the tint follows them.</summary>
    public const int INSTANCE_WORLD_LOCATION = 10;
    public const int INSTANCE_TINT_LOCATION = 14;

    // The matrix columns arrive as the engine's rows, which makes it the column-vector form GL multiplies with.
    // Normals use the cofactor matrix: the inverse transpose up to a scale the fragment stage normalises away.
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceWorld;
        layout(location = 14) in vec4 instanceTint;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 a0 = instanceWorld[0].xyz;
            vec3 a1 = instanceWorld[1].xyz;
            vec3 a2 = instanceWorld[2].xyz;
            vec3 c12 = cross(a1, a2);
            float handedness = dot(a0, c12) < 0.0 ? -1.0 : 1.0;
            fragNormal = handedness * (c12 * vertexNormal.x + cross(a2, a0) * vertexNormal.y + cross(a0, a1) * vertexNormal.z);
            fragColor = vertexColor * instanceTint;
            gl_Position = viewProjection * (instanceWorld * vec4(vertexPosition, 1.0));
        }
        """;

    public const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            if (unlit != 0)
            {
                finalColor = fragColor;
                return;
            }
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(fragColor.rgb * (ambientColor + lightColor * diffuse), fragColor.a);
        }
        """;
}
