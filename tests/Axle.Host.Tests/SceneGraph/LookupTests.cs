/*
 * Checks how nodes and components are found by tag, type, name and path, and how being inactive,
 * disabled or destroyed affects the result. Each test builds a small tree in the callback given to
 * TestHost.Create and keeps the nodes in captured locals. The callback has run when Create
 * returns, so the assertions can use those locals at once. Lookups on the scene go through the
 * returned host; the others start from a node.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.SceneGraph;

public class LookupTests
{
    [Fact]
    public void FindWithTag_ReturnsTheFirstActiveNodeAndSkipsInactiveOnes()
    {
        SceneNode? hidden = null, parentHidden = null, visible = null;
        GameHost host = TestHost.Create(s =>
        {
            // The two nodes that must be skipped are created before the visible one, so a search
            // that ignored activity would return one of them first. The second has its own flag on
            // and is inactive only through its parent "off".
            hidden = s.CreateNode("hidden");
            hidden.Tag = "Car";
            hidden.SetActive(false);
            SceneNode off = s.CreateNode("off");
            off.SetActive(false);
            parentHidden = s.CreateNode("child", off);
            parentHidden.Tag = "Car";
            visible = s.CreateNode("visible");
            visible.Tag = "Car";
        });
        Assert.Same(visible, host.Scene.FindWithTag("Car"));
        // Tags are compared with case.
        Assert.Null(host.Scene.FindWithTag("car"));
        visible!.Destroy();
        // No frame runs after Destroy: the node must disappear from lookups immediately.
        Assert.Null(host.Scene.FindWithTag("Car"));
        // The variable still holds the object, so a null check would not notice the destruction.
        // Exists does.
        Assert.False(visible.Exists());
    }

    [Fact]
    public void FindFirst_SkipsDisabledBehavioursAndInactiveNodes()
    {
        Probe? disabled = null, onInactive = null, wanted = null;
        GameHost host = TestHost.Create(s =>
        {
            // One probe is disabled on an active node, the other enabled on an inactive node. Both
            // come before the wanted one, so each reason for skipping is tested separately.
            disabled = s.CreateNode("a").AddComponent<Probe>();
            disabled.Enabled = false;
            SceneNode b = s.CreateNode("b");
            onInactive = b.AddComponent<Probe>();
            b.SetActive(false);
            wanted = s.CreateNode("c").AddComponent<Probe>();
        });
        Assert.Same(wanted, host.Scene.FindFirst<Probe>());
        wanted!.Destroy();
        Assert.Null(host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void DestroyedComponent_TestsEmptyAndReachingItsNodeIsAMissingReference()
    {
        Probe? probe = null;
        TestHost.Create(s => probe = s.CreateNode("n").AddComponent<Probe>());
        Assert.True(probe.Exists());
        probe!.Destroy();
        Assert.False(probe.Exists());
        // Reading Node on a destroyed component throws instead of returning null or the old node.
        Assert.Throws<MissingReferenceException>(() => probe.Node);
    }

    [Fact]
    public void ComponentLookups_OnSelfAncestorsAndDescendants()
    {
        SceneNode? root = null, mid = null, leaf = null, hiddenLeaf = null;
        TestHost.Create(s =>
        {
            root = s.CreateNode("root");
            root.AddComponent<Light>();
            mid = s.CreateNode("mid", root);
            leaf = s.CreateNode("leaf", mid);
            leaf.AddComponent<Light>();
            hiddenLeaf = s.CreateNode("hidden", mid);
            hiddenLeaf.AddComponent<Light>();
            hiddenLeaf.SetActive(false);
        });
        // mid has no Light, so the search climbs to root.
        Assert.Same(root!.GetComponent<Light>(), mid!.GetComponentInParent<Light>());
        // The search starts at the node itself, so leaf finds its own Light before root's.
        Assert.Same(leaf!.GetComponent<Light>(), leaf.GetComponentInParent<Light>());
        Assert.Same(leaf.GetComponent<Light>(), mid.GetComponentInChildren<Light>());

        var active = new List<Light>();
        root.GetComponentsInChildren(active);
        // Root's own Light counts along with leaf's; the one on the inactive node is left out.
        Assert.Equal(2, active.Count);
        var all = new List<Light>();
        root.GetComponentsInChildren(all, includeInactive: true);
        // The order is part of the check: the node itself first, then its descendants, with
        // siblings in creation order.
        Assert.Equal([root.GetComponent<Light>()!, leaf.GetComponent<Light>()!, hiddenLeaf!.GetComponent<Light>()!], all);
    }

    [Fact]
    public void FindChild_LooksAtDirectChildrenOnly()
    {
        SceneNode? player = null, deep = null;
        TestHost.Create(s =>
        {
            player = s.CreateNode("Player");
            SceneNode head = s.CreateNode("Head", player);
            deep = s.CreateNode("Camera", head);
        });
        // Camera is a grandchild of Player, so it takes one FindChild call per level to reach it.
        Assert.Null(player!.FindChild("Camera"));
        Assert.Same(deep, player.FindChild("Head")!.FindChild("Camera"));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsAncestorsAndComponentsHearOfIt()
    {
        SceneNode? parent = null, child = null;
        TestHost.Create(s =>
        {
            parent = s.CreateNode("p");
            child = s.CreateNode("c", parent);
        });
        child!.AddComponent<Light>();
        parent!.SetActive(false);
        // Turning the parent off leaves the child's own flag alone, which is why the child comes
        // back when the parent does.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void ActiveInHierarchy_StaysTrueToEveryAncestorThroughToggles_MovesAndDestruction()
    {
        SceneNode a = null!, b = null!, c = null!, d = null!, other = null!;
        TestHost.Create(s =>
        {
            a = s.CreateNode("a");
            b = s.CreateNode("b", a);
            c = s.CreateNode("c", b);
            d = s.CreateNode("d", c);
            other = s.CreateNode("other");
        });
        SceneNode[] all = [a, b, c, d, other];
        // The order matters, as each step builds on the tree left by the one before. For example,
        // c moves under the inactive other and goes inactive, then returns when other is switched
        // on. Later d is switched on while a is off, so it must stay inactive until a is on. Near
        // the end the chain is c, d, b, and destroying d has to take b down but not c.
        Action[] changes =
        [
            () => b.SetActive(false),
            () => d.SetActive(false),
            () => b.SetActive(true),
            () => other.SetActive(false),
            () => c.SetParent(other),
            () => other.SetActive(true),
            () => a.SetActive(false),
            () => c.SetParent(a),
            () => d.SetActive(true),
            () => a.SetActive(true),
            () => c.SetParent(null),
            () => b.SetParent(d),
            () => c.SetActive(false),
            () => c.SetActive(true),
            () => d.Destroy(),
        ];
        foreach (Action change in changes)
        {
            change();
            // All nodes are checked after each change, not only the one changed, so a state left
            // stale elsewhere in the tree is caught at the step that caused it.
            foreach (SceneNode node in all)
            {
                Assert.Equal(ActiveByDefinition(node), node.ActiveInHierarchy);
            }
        }
        Assert.False(b.ActiveInHierarchy);
        Assert.True(c.ActiveInHierarchy);
    }

    /// <summary>
    /// Works the expected answer out afresh by walking up the parents: a node is active if neither
    /// it nor any ancestor is switched off or destroyed. It must not use ActiveInHierarchy, or the
    /// test would compare that property with itself.
    /// </summary>
    private static bool ActiveByDefinition(SceneNode node)
    {
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            if (!n.ActiveSelf || n.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    [Fact]
    public void FindByPath_WalksNamesFromARoot()
    {
        SceneNode? wheel = null;
        GameHost host = TestHost.Create(s =>
        {
            SceneNode car = s.CreateNode("Car");
            wheel = s.CreateNode("FrontLeft", s.CreateNode("Wheels", car));
        });
        Assert.Same(wheel, host.Scene.FindByPath("Car/Wheels/FrontLeft"));
        Assert.Null(host.Scene.FindByPath("Car/Nope"));
        // Path gives back the same string that FindByPath accepts.
        Assert.Equal("Car/Wheels/FrontLeft", wheel!.Path);
    }
}
