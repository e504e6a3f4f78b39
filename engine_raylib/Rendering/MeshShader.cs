/*
 * Compiles the mesh program once through Create, looks up its uniforms by name, and sets them
 * while drawing. BeginPass must come first in a pass, because it makes the program current and
 * SetUnlit writes to whichever program is current. SetUnlit then runs per batch and skips the GL
 * call when the value is unchanged.
 */
using System.Numerics;
using Raylib_cs;
using Color = Spherefront.Engine.Color;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>The compiled mesh program and the uniform locations set per pass and per batch.</summary>
public sealed unsafe class MeshShader : IDisposable
{
    readonly int m_viewProjection, m_lightDirection, m_lightColor, m_ambient, m_unlit;
    Shader m_shader;
    /// <summary>
    /// Last value sent to the unlit uniform; -1 equals neither 0 nor 1, so the next SetUnlit is
    /// sure to write.
    /// </summary>
    int m_lastUnlit = -1;

    public uint Id => m_shader.Id;

    MeshShader(Shader shader)
    {
        m_shader = shader;
        m_viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        m_lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        m_lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        m_unlit = Raylib.GetShaderLocation(shader, "unlit");
    }

    public static MeshShader Create()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.VERTEX, ShaderSources.FRAGMENT);
        // Raylib can fall back to its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile (OpenGL 3.3 is required).");
        return new MeshShader(shader);
    }

    /// <summary>Makes the program current and sets what holds for a whole pass; <paramref name="viewProjection"/> in GL's form.</summary>
    public void BeginPass(in Matrix4x4 viewProjection, Vector3 direction, Color light, Color ambient)
    {
        Rlgl.EnableShader(m_shader.Id);
        Rlgl.SetUniformMatrix(m_viewProjection, viewProjection);
        // Normalising a zero vector would give NaN, so a direction shorter than about 1e-6 becomes
        // straight down, (0, -1, 0).
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        SetVec3(m_lightDirection, dir);
        SetVec3(m_lightColor, new Vector3(light.R, light.G, light.B));
        SetVec3(m_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        m_lastUnlit = -1;
    }

    public void SetUnlit(bool unlit)
    {
        int value = unlit ? 1 : 0;
        if (value == m_lastUnlit) return;
        m_lastUnlit = value;
        Rlgl.SetUniform(m_unlit, &value, (int)ShaderUniformDataType.Int, 1);
    }

    static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        // Clearing the handle afterwards makes a second Dispose do nothing.
        if (m_shader.Id != 0) Raylib.UnloadShader(m_shader);
        m_shader = default;
    }
}
