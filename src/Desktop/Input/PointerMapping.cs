using System.Numerics;

namespace Desktop.Input;

/// <summary>Window pixels (origin top-left, y down) to world units (back-buffer pixels, origin
/// bottom-left, y up). The two differ in size on high-DPI screens.</summary>
public static class PointerMapping
{
    public static Vector2 WindowToWorld(float x, float y, int windowWidth, int windowHeight, int bufferWidth, int bufferHeight)
    {
        float sx = windowWidth > 0 ? (float)bufferWidth / windowWidth : 1f;
        float sy = windowHeight > 0 ? (float)bufferHeight / windowHeight : 1f;
        return new Vector2(x * sx, bufferHeight - y * sy);
    }

    /// <summary>Touch positions come normalised 0..1 over the window when the panel's display size is unset.</summary>
    public static Vector2 TouchToWorld(Vector2 windowPixels, int windowWidth, int windowHeight, int bufferWidth, int bufferHeight) =>
        WindowToWorld(windowPixels.X, windowPixels.Y, windowWidth, windowHeight, bufferWidth, bufferHeight);
}
