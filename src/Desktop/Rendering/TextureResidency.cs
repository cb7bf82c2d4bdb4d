namespace Desktop.Rendering;

/// <summary>A texture that may be taken off the GPU and put back from its pack when next drawn.</summary>
internal interface IResidentTexture
{
    bool IsUploaded { get; }
    bool CanEvict { get; }

    /// <summary>The drawn-frame count when it was last drawn.</summary>
    long LastDrawn { get; }

    void Evict();
}

/// <summary>
/// Which textures are on the GPU, counted in drawn frames: every <see cref="SweepEvery"/> drawn
/// frames, a texture that can be made again and was not drawn for more than
/// <paramref name="evictAfterFrames"/> frames is taken off. Frames that were not drawn (nothing on
/// screen changed) do not count, so a still screen never loses what it shows.
/// </summary>
internal sealed class TextureResidency<T>(int evictAfterFrames) where T : class, IResidentTexture
{
    public const int SweepEvery = 30;

    private readonly List<T> _uploaded = new();

    public long FramesDrawn { get; private set; }
    public int Count => _uploaded.Count;
    public IReadOnlyList<T> Uploaded => _uploaded;

    public void Add(T texture) => _uploaded.Add(texture);

    public void AfterFrameDrawn()
    {
        FramesDrawn++;
        if (FramesDrawn % SweepEvery != 0) return;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var t = _uploaded[i];
            if (!t.IsUploaded) { _uploaded.RemoveAt(i); continue; }
            if (t.CanEvict && FramesDrawn - t.LastDrawn > evictAfterFrames)
            {
                t.Evict();
                _uploaded.RemoveAt(i);
            }
        }
    }
}
