/*
 * Checks the child-listing and child-destroying extensions on small object trees. Tree and Node
 * build them from a one-line outline, so each case can state its hierarchy and the expected order
 * as text. The destroying tests step a frame before looking at the result, because removal waits
 * for the end of the frame.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class TransformExtensionTests : RuntimeFixture
{
    /// <summary>Builds a tree from "root(A(A1),B)": a name, then its children in order in brackets.</summary>
    private static GameObject Tree(string outline)
    {
        int i = 0;
        return Node(outline, ref i);
    }

    /// <summary>
    /// Reads one name and, if a bracket follows, its children by recursion. The shared index is
    /// left on the character after the subtree: in "root(A(A1),B)" the call for A stops at the
    /// comma, which makes the loop go on to B.
    /// </summary>
    private static GameObject Node(string s, ref int i)
    {
        int start = i;
        while (i < s.Length && s[i] is not ('(' or ')' or ',')) i++;
        var go = new GameObject(s[start..i].Trim());
        if (i < s.Length && s[i] == '(')
        {
            do
            {
                // Steps over the opening bracket on the first pass and over a comma on later ones.
                i++;
                Node(s, ref i).Transform.SetParent(go.Transform);
            } while (s[i] == ',');
            i++; // ')'
        }
        return go;
    }

    /// <summary>
    /// The order is that of a stack. For "root(A(A1),B)", root is popped and pushes A and B, B
    /// comes off first, then A, which pushes A1: root,B,A,A1.
    /// </summary>
    [Theory]
    [InlineData("root", "root")]
    [InlineData("root(A(A1),B)", "root,B,A,A1")]
    [InlineData("root(A,B,C)", "root,C,B,A")]
    [InlineData("root(A(A1,A2),B(B1))", "root,B,B1,A,A2,A1")]
    [InlineData("root(A(A1(A11)))", "root,A,A1,A11")]
    public void GetAllChildren_lists_root_then_pops_the_last_pushed_child_first(string tree, string expected)
    {
        var root = Tree(tree);
        var names = root.Transform.GetAllChildren().Select(t => t.GameObject.Name);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void GetAllChildren_includes_inactive_descendants()
    {
        var root = Tree("root(A(A1),B)");
        root.Transform.Find("A")!.GameObject.SetActive(false);
        // The four are root, A, A1 and B; switching A off hides neither it nor its child from the
        // list.
        Assert.Equal(4, root.Transform.GetAllChildren().Count);
    }

    [Fact]
    public void DestroyChildren_removes_every_child_subtree_at_the_end_of_the_frame_and_keeps_the_parent()
    {
        var root = Tree("root(A(A1),B)");
        var a = root.Transform.Find("A")!.GameObject;
        var a1 = root.Transform.Find("A/A1")!.GameObject;
        var b = root.Transform.Find("B")!.GameObject;

        root.Transform.DestroyChildren();
        Assert.True(a.IsLive && b.IsLive, "children stay live until the end of the frame");
        Frames(1);

        Assert.True(root.IsLive);
        Assert.Equal(0, root.Transform.ChildCount);
        // A1 was not a direct child of root, so it shows that the whole subtree goes with its
        // parent.
        Assert.False(a.IsLive || a1.IsLive || b.IsLive);
    }

    [Fact]
    public void DestroyChildren_of_a_leaf_does_nothing()
    {
        var leaf = Tree("leaf");
        leaf.Transform.DestroyChildren();
        Frames(1);
        Assert.True(leaf.IsLive);
    }
}
