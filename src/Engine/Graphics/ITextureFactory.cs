namespace Engine.Graphics;

/// <summary>Turns decoded pixels into a texture the backend can draw. Called on the main thread.
/// Headless runs keep the <see cref="PixelData"/> itself as the texture.</summary>
public interface ITextureFactory
{
    ITexture Create(PixelData pixels, string name);
}

/// <summary>Keeps pixels in memory; the default when no backend registers a factory.</summary>
public sealed class MemoryTextureFactory : ITextureFactory
{
    public static readonly MemoryTextureFactory Shared = new();
    public ITexture Create(PixelData pixels, string name) => pixels;
}

/// <summary>A factory that can take a picture still encoded and decode it when the texture is first
/// needed: loading a pack then costs only reading it, whatever the size of its pictures.</summary>
public interface IDeferredTextureFactory : ITextureFactory
{
    /// <param name="decode">Gives the picture's pixels; may be called from any thread, once.</param>
    ITexture CreateDeferred(string name, int width, int height, Func<PixelData> decode);
}
