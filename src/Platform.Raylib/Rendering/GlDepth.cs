using System.Runtime.InteropServices;
using Platform.Core;

namespace Platform.Raylib.Rendering;

/// <summary>Clears only the depth buffer (overlay cameras keep the picture below them); raylib has no call for it.</summary>
internal static partial class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _failed;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void Clear()
    {
        if (_failed) return;
        try { GlClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
            Log.Warning("Renderer: cannot clear the depth buffer on its own here; overlay cameras draw over the scene's depth.");
        }
    }
}
