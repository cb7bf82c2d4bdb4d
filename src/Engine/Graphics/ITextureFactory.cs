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

/// <summary>A factory that can take a picture as its pack stores it and make the texture when it is
/// first needed: loading a pack then costs only reading its headers, whatever the size of its pictures.</summary>
public interface IDeferredTextureFactory : ITextureFactory
{
    /// <param name="picture">The stored picture; its bytes may be read from any thread.</param>
    ITexture CreateDeferred(Engine.Assets.PackedPicture picture);
}
