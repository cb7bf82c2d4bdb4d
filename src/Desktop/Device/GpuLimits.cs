using System.Runtime.InteropServices;

namespace Desktop.Device;

/// <summary>Asks the current OpenGL context (through SDL, already loaded by MonoGame's desktop back
/// end) for the largest texture side the GPU takes; null when it cannot tell.</summary>
public static unsafe class GpuLimits
{
    private const int GlMaxTextureSize = 0x0D33;

    private static readonly string[] LibraryNames =
    {
        "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2.dll", "SDL2",
    };

    public static int? MaxTextureSize()
    {
        try
        {
            foreach (var name in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "SDL_GL_GetProcAddress", out var getProc)) continue;
                var lookup = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProc;
                IntPtr fn;
                fixed (byte* symbol = "glGetIntegerv\0"u8) fn = lookup(symbol);
                if (fn == IntPtr.Zero) return null;
                int size = 0;
                ((delegate* unmanaged[Cdecl]<int, int*, void>)fn)(GlMaxTextureSize, &size);
                return size > 0 ? size : null;
            }
        }
        catch (Exception) { }
        return null;
    }
}
