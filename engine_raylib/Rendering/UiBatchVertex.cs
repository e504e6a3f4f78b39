using System.Numerics;
using System.Runtime.InteropServices;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>A UI vertex as the UI program reads it: screen pixels, texture coordinates, 8-bit RGBA.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiBatchVertex
{
    public const int SIZE = 20;
    public const int UV_OFFSET = 8;
    public const int COLOR_OFFSET = 16;

    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;

    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}
