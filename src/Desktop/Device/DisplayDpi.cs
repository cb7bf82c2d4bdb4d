namespace Desktop.Device;

/// <summary>Asks SDL (already loaded by MonoGame's desktop back end) for the display's DPI; 96 when
/// it cannot tell.</summary>
public static unsafe class DisplayDpi
{
    public const float Fallback = 96f;

    public static float Query(int displayIndex = 0)
    {
        try
        {
            if (!SdlExports.TryGet("SDL_GetDisplayDPI", out var fn)) return Fallback;
            float ddpi, hdpi, vdpi;
            var call = (delegate* unmanaged[Cdecl]<int, float*, float*, float*, int>)fn;
            if (call(displayIndex, &ddpi, &hdpi, &vdpi) != 0) return Fallback;
            float dpi = hdpi > 0 ? hdpi : ddpi;
            return dpi > 0 && float.IsFinite(dpi) ? dpi : Fallback;
        }
        catch (Exception) { }
        return Fallback;
    }
}
