using System.Runtime.InteropServices;

namespace Desktop.Device;

/// <summary>Finds a function of SDL, the library MonoGame's desktop back end has already loaded.</summary>
internal static class SdlExports
{
    private static readonly string[] LibraryNames =
    {
        "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2.dll", "SDL2",
    };

    public static bool TryGet(string name, out IntPtr function)
    {
        foreach (var library in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(library, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out function)) return true;
        }
        function = IntPtr.Zero;
        return false;
    }
}
