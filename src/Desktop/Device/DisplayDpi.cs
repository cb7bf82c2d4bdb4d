using System.Runtime.InteropServices;

namespace Desktop.Device;

/// <summary>Asks SDL (already loaded by MonoGame's desktop back end) for the display's DPI; 96 when
/// it cannot tell.</summary>
public static unsafe class DisplayDpi
{
    public const float Fallback = 96f;

    private static readonly string[] LibraryNames =
    {
        "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2.dll", "SDL2",
    };

    public static float Query(int displayIndex = 0)
    {
        try
        {
            foreach (var name in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "SDL_GetDisplayDPI", out var fn)) continue;
                float ddpi, hdpi, vdpi;
                var call = (delegate* unmanaged[Cdecl]<int, float*, float*, float*, int>)fn;
                if (call(displayIndex, &ddpi, &hdpi, &vdpi) != 0) return Fallback;
                float dpi = hdpi > 0 ? hdpi : ddpi;
                return dpi > 0 && float.IsFinite(dpi) ? dpi : Fallback;
            }
        }
        catch (Exception) { }
        return Fallback;
    }
}
