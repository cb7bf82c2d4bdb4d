using Engine.Core;

namespace Engine.Scene;

public static class WorldNodeExtensions
{
    /// <summary>Creates a live copy of a node (a template prototype or a live node).</summary>
    public static Node Instantiate(this World world, Node source, Node? parent = null) =>
        NodeCloner.Instantiate(source, world, parent);

    /// <summary>Calls a method by name on the node's components (see <see cref="MethodInvoker"/>).</summary>
    public static bool SendMessage(this Node node, string method, string? argument = null) =>
        MethodInvoker.Invoke(node, method, argument);
}
