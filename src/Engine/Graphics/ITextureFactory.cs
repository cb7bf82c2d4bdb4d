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
