namespace Desktop.Rendering;

/// <summary>
/// Where a frame differs from the last drawn one: the items drawn (each image, label and mask, in
/// drawing order, with a fingerprint of its look and its screen bounds) are compared one by one
/// with the last frame's; the region is the union of the old and new bounds of every item that
/// changed. When the list itself changed (something was added, removed or reordered) or the
/// window did, the whole frame counts as changed. Recording allocates nothing once the lists are
/// as long as a frame needs.
/// </summary>
public sealed class DirtyRegion
{
    private struct Item
    {
        public ulong Hash;
        public float X0, Y0, X1, Y1;
    }

    private Item[] _now = new Item[256];
    private Item[] _last = new Item[256];
    private int _nowCount, _lastCount = -1;
    private int _width, _height, _lastWidth = -1, _lastHeight = -1;

    public void Begin(int width, int height)
    {
        _nowCount = 0;
        _width = width;
        _height = height;
    }

    /// <summary>One drawn item; bounds in screen pixels, y up.</summary>
    public void Add(ulong hash, float x0, float y0, float x1, float y1)
    {
        if (_nowCount == _now.Length) Array.Resize(ref _now, _now.Length * 2);
        _now[_nowCount++] = new Item { Hash = hash, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
    }

    /// <summary>Ends the frame's list and compares it with the last one. False when everything must
    /// be drawn; otherwise the changed region (empty when nothing changed), in screen pixels, y up.</summary>
    public bool TryCompare(out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        bool partial = _lastCount == _nowCount && _width == _lastWidth && _height == _lastHeight;
        if (partial)
        {
            for (int i = 0; i < _nowCount; i++)
            {
                ref var a = ref _now[i];
                ref var b = ref _last[i];
                if (a.Hash == b.Hash && a.X0 == b.X0 && a.Y0 == b.Y0 && a.X1 == b.X1 && a.Y1 == b.Y1) continue;
                Grow(ref x0, ref y0, ref x1, ref y1, a);
                Grow(ref x0, ref y0, ref x1, ref y1, b);
            }
        }
        (_now, _last) = (_last, _now);
        _lastCount = _nowCount;
        _lastWidth = _width;
        _lastHeight = _height;
        if (x0 > x1) x0 = y0 = x1 = y1 = 0;
        return partial;
    }

    /// <summary>The next comparison draws everything (the picture kept may have been lost).</summary>
    public void Invalidate() => _lastCount = -1;

    private static void Grow(ref float x0, ref float y0, ref float x1, ref float y1, in Item i)
    {
        x0 = MathF.Min(x0, i.X0);
        y0 = MathF.Min(y0, i.Y0);
        x1 = MathF.Max(x1, i.X1);
        y1 = MathF.Max(y1, i.Y1);
    }
}
