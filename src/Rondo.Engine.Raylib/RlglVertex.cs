using System.Runtime.InteropServices;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The three rlgl calls the shapes make for every vertex (tens of thousands a frame), declared again without the
/// managed-to-native transition's bookkeeping. Each only copies a few numbers into rlgl's batch (or, when the batch
/// is full, draws it): short native work that never calls back into managed code, as that mode requires.
/// </summary>
internal static class RlglVertex
{
    private const string Library = "raylib";

    [DllImport(Library, EntryPoint = "rlVertex2f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);

    [DllImport(Library, EntryPoint = "rlColor4ub", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);

    [DllImport(Library, EntryPoint = "rlTexCoord2f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void TexCoord2f(float x, float y);
}
