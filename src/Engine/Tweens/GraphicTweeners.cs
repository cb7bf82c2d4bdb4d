/*
 * Supplies the two ends of a value tween: each class tells ValueTweener how to read its target's
 * current value and how to store a new one. GraphicTweenExtensions rents the graphic and image
 * tweeners and sets their target before returning the tween, since Read and Write dereference it
 * unchecked. ResetForPool clears it again.
 */
using Engine.Graphics;
using Engine.Mathx;

namespace Engine.Tweens;

internal sealed class GraphicColorTweener : ValueTweener<Color, ColorOps>
{
    internal Graphic Graphic = null!;
    internal override string Kind => "colour tween";
    protected override Color Read() => Graphic.Color;
    protected override void Write(Color v) => Graphic.Color = v;
    internal override void ResetForPool() { base.ResetForPool(); Graphic = null!; }
}

internal sealed class GraphicAlphaTweener : ValueTweener<float, FloatOps>
{
    internal Graphic Graphic = null!;
    internal override string Kind => "fade";
    protected override float Read() => Graphic.Color.A;
    /// <summary>
    /// Stores the alpha alone and leaves the other channels as they are, whereas a colour tween on
    /// the same graphic overwrites alpha too.
    /// </summary>
    protected override void Write(float v) => Graphic.Color.A = v;
    internal override void ResetForPool() { base.ResetForPool(); Graphic = null!; }
}

internal sealed class ImageFillTweener : ValueTweener<float, FloatOps>
{
    internal Image Image = null!;
    internal override string Kind => "fill tween";
    protected override float Read() => Image.FillAmount;
    protected override void Write(float v) => Image.FillAmount = v;
    internal override void ResetForPool() { base.ResetForPool(); Image = null!; }
}

/// <summary>A tween of anything reachable through a getter and a setter.</summary>
internal sealed class FuncTweener<T, TOps> : ValueTweener<T, TOps>
    where T : struct
    where TOps : struct, IValueOps<T>
{
    internal Func<T> Getter = null!;
    internal Action<T> Setter = null!;
    /// <summary>
    /// Built from the runtime type name, so a float tween reads "Single tween".
    /// </summary>
    internal override string Kind => $"{typeof(T).Name} tween";
    protected override T Read() => Getter();
    protected override void Write(T v) => Setter(v);
    /// <summary>
    /// Dropping the delegates also releases whatever they capture, which a pooled tweener would
    /// otherwise keep alive.
    /// </summary>
    internal override void ResetForPool() { base.ResetForPool(); Getter = null!; Setter = null!; }
}
