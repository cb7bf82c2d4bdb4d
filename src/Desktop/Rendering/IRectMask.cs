namespace Desktop.Rendering;

/// <summary>Marks a component that clips its node's children to the node's rect. The UI layer's
/// RectMask is recognised by its name as well, so it need not know this interface.</summary>
public interface IRectMask
{
}
