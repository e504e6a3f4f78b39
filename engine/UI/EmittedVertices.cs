using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// A graphic's triangles as last handed to the frame, in screen pixels, with what they were made from:
/// most of a screen stays put from one frame to the next, and its rounded shapes run to thousands of vertices.
/// </summary>
internal sealed class EmittedVertices
{
    public readonly List<UiVertex> Vertices = new();
    int m_version = -1;
    Matrix4x4 m_matrix;
    Color m_color;
    float m_screenHeight;

    public bool Matches(int version, in Matrix4x4 matrix, Color color, float screenHeight) =>
        version == m_version && matrix == m_matrix && color == m_color && screenHeight == m_screenHeight;

    public void Remember(int version, in Matrix4x4 matrix, Color color, float screenHeight)
    {
        m_version = version;
        m_matrix = matrix;
        m_color = color;
        m_screenHeight = screenHeight;
    }
}
