using System.Numerics;
using Raylib_cs;
using Color = Spherefront.Engine.Color;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>One compiled mesh program with its material and the uniform locations we set per draw.</summary>
public sealed unsafe class MeshShader : IDisposable
{
    readonly int m_tint, m_lightDirection, m_lightColor, m_ambient, m_unlit;
    Material m_material;

    public Material Material => m_material;

    MeshShader(Shader shader)
    {
        m_material = Raylib.LoadMaterialDefault();
        m_material.Shader = shader;
        m_tint = Raylib.GetShaderLocation(shader, "tint");
        m_lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        m_lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        m_unlit = Raylib.GetShaderLocation(shader, "unlit");
    }

    public static MeshShader Create(bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? ShaderSources.VERTEX_INSTANCED : ShaderSources.VERTEX_SINGLE,
            ShaderSources.FRAGMENT);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile (OpenGL 3.3 is required).");
        // Raylib takes the instance matrix attribute from the model-matrix slot.
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new MeshShader(shader);
    }

    public void SetLight(Vector3 direction, Color light, Color ambient)
    {
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(m_material.Shader, m_lightDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_material.Shader, m_lightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_material.Shader, m_ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Color tint, bool unlit)
    {
        Raylib.SetShaderValue(m_material.Shader, m_tint, tint.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(m_material.Shader, m_unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        // Unloads our shader and the map array; raylib keeps its default texture.
        if (m_material.Shader.Id != 0) Raylib.UnloadMaterial(m_material);
        m_material = default;
    }
}
