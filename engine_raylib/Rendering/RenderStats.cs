namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// What one frame handed to the GL: under a software renderer the calling thread pays per call,
/// per vertex and per triangle, so these are the numbers that say where drawing time goes.
/// </summary>
public struct RenderStats
{
    /// <summary>Mesh draw calls; an instanced call counts once.</summary>
    public int DrawCalls;
    /// <summary>Mesh copies drawn, instanced or not.</summary>
    public int Instances;
    /// <summary>Mesh vertices submitted (each copy counts its vertices).</summary>
    public long Vertices;
    public long Triangles;
    /// <summary>UI triangles, text glyphs counted as two each.</summary>
    public long UiTriangles;
    /// <summary>UI runs drawn with one texture and clip: each is a GL draw of its own.</summary>
    public int UiDraws;
    /// <summary>Milliseconds issuing the 3D passes, the UI, and presenting (where a software GL finishes the frame).</summary>
    public double SceneMs, UiMs, PresentMs;
    /// <summary>Of the 3D time: sorting draws into batches, and handing the instance data to the GL.</summary>
    public double BatchMs, UploadMs;
    /// <summary>The whole of the backend's render call; the rest of the app's drawing time is the engine's extraction.</summary>
    public double BackendMs;

    public void Add(in RenderStats other)
    {
        DrawCalls += other.DrawCalls;
        Instances += other.Instances;
        Vertices += other.Vertices;
        Triangles += other.Triangles;
        UiTriangles += other.UiTriangles;
        UiDraws += other.UiDraws;
        SceneMs += other.SceneMs;
        UiMs += other.UiMs;
        PresentMs += other.PresentMs;
        BatchMs += other.BatchMs;
        UploadMs += other.UploadMs;
        BackendMs += other.BackendMs;
    }
}
