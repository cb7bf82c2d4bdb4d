/*
 * Checks sibling order, walking, path lookup, parenting rules and inherited activity on nodes in a
 * World. xUnit creates a new instance of the class for each test, so each test starts with an
 * empty _world, and the exact comparisons with Roots and with the walk rely on that.
 */
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class NodeHierarchyTests
{
    private readonly World _world = new();

    private static string Names(Node parent) => string.Join(",", parent.Children.Select(c => c.Name));

    [Fact]
    public void Sibling_index_moves_children_and_roots()
    {
        var p = _world.CreateNode("p");
        var a = _world.CreateNode("a", p);
        var b = _world.CreateNode("b", p);
        var c = _world.CreateNode("c", p);
        Assert.Equal("a,b,c", Names(p));
        Assert.Equal(2, c.SiblingIndex);

        a.SetAsLastSibling();
        Assert.Equal("b,c,a", Names(p));
        c.SetAsFirstSibling();
        Assert.Equal("c,b,a", Names(p));
        // The index is the place after the move: a goes from the end of c,b,a to place 1, giving
        // c,a,b.
        a.SiblingIndex = 1;
        Assert.Equal("c,a,b", Names(p));
        // A negative index is clamped to the front instead of throwing.
        b.SiblingIndex = -5;
        Assert.Equal("b,c,a", Names(p));

        var q = _world.CreateNode("q");
        Assert.Equal(new[] { p, q }, _world.Roots);
        q.SiblingIndex = 0;
        Assert.Equal(new[] { q, p }, _world.Roots);
    }

    [Fact]
    public void The_walk_visits_in_draw_order()
    {
        var a = _world.CreateNode("a");
        var a1 = _world.CreateNode("a1", a);
        _world.CreateNode("a1x", a1);
        _world.CreateNode("a2", a);
        var b = _world.CreateNode("b");
        _world.CreateNode("b1", b).SetActive(false);
        // Swaps a's children to a2,a1. The walk goes depth first with parents before children, so
        // a1x now follows a1, and the inactive b1 is skipped.
        a1.SetAsLastSibling();

        var seen = new List<string>();
        _world.Walk(n => seen.Add(n.Name));
        Assert.Equal(new[] { "a", "a2", "a1", "a1x", "b" }, seen);
    }

    [Fact]
    public void Paths_find_children_and_parents()
    {
        var root = _world.CreateNode("root");
        var panel = _world.CreateNode("Panel", root);
        var ok = _world.CreateNode("Ok", panel);
        var deep = _world.CreateNode("Deep", ok);

        Assert.Same(ok, root.Find("Panel/Ok"));
        Assert.Same(panel, ok.Find(".."));
        // From ok, ".." leads to Panel, "Ok" back down, "." stays in place and "Deep" is the
        // child.
        Assert.Same(deep, ok.Find("../Ok/./Deep"));
        Assert.Null(root.Find("Panel/Missing"));
        Assert.Same(deep, root.FindDeep("Deep"));
        // The path leaves out the name of the node it starts from, so it has the form that
        // root.Find accepts.
        Assert.Equal("Panel/Ok/Deep", deep.PathFrom(root));
        Assert.True(deep.IsDescendantOf(root));
        Assert.False(root.IsDescendantOf(deep));
    }

    [Fact]
    public void A_node_cannot_be_parented_under_itself_or_a_descendant()
    {
        var a = _world.CreateNode("a");
        var b = _world.CreateNode("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // A parent from another world is refused as well, even though no cycle would arise.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(new World().CreateNode("elsewhere")));
    }

    [Fact]
    public void Activity_follows_the_parent_chain_through_reparenting()
    {
        var on = _world.CreateNode("on");
        var off = _world.CreateNode("off");
        off.SetActive(false);
        var n = _world.CreateNode("n", on);
        var leaf = _world.CreateNode("leaf", n);
        Assert.True(leaf.ActiveInHierarchy);

        n.SetParent(off);
        // Only the inherited state changes; leaf's own flag stays true, which is why switching off
        // back on is enough to revive it.
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);

        off.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // A null parent makes n a root of the same world, where no ancestor can switch it off.
        n.SetParent(null);
        Assert.Contains(n, _world.Roots);
        Assert.True(leaf.ActiveInHierarchy);
    }
}
