namespace Desktop.Device;

/// <summary>Asks the current OpenGL context (through SDL) for the largest texture side the GPU
/// takes; null when it cannot tell.</summary>
public static unsafe class GpuLimits
{
    private const int GlMaxTextureSize = 0x0D33;

    public static int? MaxTextureSize()
    {
        try
        {
            if (!SdlExports.TryGet("SDL_GL_GetProcAddress", out var getProc)) return null;
            var lookup = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProc;
            IntPtr fn;
            fixed (byte* symbol = "glGetIntegerv\0"u8) fn = lookup(symbol);
            if (fn == IntPtr.Zero) return null;
            int size = 0;
            ((delegate* unmanaged[Cdecl]<int, int*, void>)fn)(GlMaxTextureSize, &size);
            return size > 0 ? size : null;
        }
        catch (Exception) { }
        return null;
    }
}
