/*
 * Compiles and owns the GPU program that draws interface triangles. Create builds the program, and
 * the constructor then looks up its uniform and attribute locations once; the three public
 * locations tell a vertex buffer how to lay out its data. Begin has to run before the triangles
 * are drawn, as it makes the program current and sets both uniforms.
 */
using System.Numerics;
using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>The UI program: a texture times the vertex colour, in pixels through an orthographic projection.</summary>
public sealed unsafe class UiShader : IDisposable
{
    const string VERTEX = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 projection;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = projection * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    const string FRAGMENT = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragUv) * fragColor;
        }
        """;

    Shader m_shader;
    readonly int m_projection, m_texture;

    public int PositionLocation { get; }
    public int UvLocation { get; }
    public int ColorLocation { get; }

    UiShader(Shader shader)
    {
        m_shader = shader;
        // These names must match the GLSL declarations above; a name that is not found gives -1.
        m_projection = Raylib.GetShaderLocation(shader, "projection");
        m_texture = Raylib.GetShaderLocation(shader, "texture0");
        PositionLocation = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        UvLocation = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        ColorLocation = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
    }

    public static UiShader Create()
    {
        var shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        // raylib hands back its default shader when compiling fails, so that id counts as failure
        // just as 0 does.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The UI shader did not compile (OpenGL 3.3 is required).");
        return new UiShader(shader);
    }

    /// <summary>Makes the program current for a target of the given pixel size, y down.</summary>
    public void Begin(int width, int height)
    {
        // Uniforms are written to the program in use, so this comes first.
        Rlgl.EnableShader(m_shader.Id);
        // Bottom is height and top is 0, which turns y downwards: pixel (0, 0) lands on clip (-1,
        // 1) and (width, height) on (1, -1).
        var ortho = Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
        Rlgl.SetUniformMatrix(m_projection, RaylibMatrix.FromEngine(ortho));
        // The sampler reads texture unit 0, so the texture to draw must be bound there.
        int unit = 0;
        Rlgl.SetUniform(m_texture, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    public void Dispose()
    {
        if (m_shader.Id != 0) Raylib.UnloadShader(m_shader);
        // Clearing the id makes a second Dispose do nothing.
        m_shader = default;
    }
}
