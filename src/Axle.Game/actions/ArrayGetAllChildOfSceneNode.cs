/*
 * Walks the parent's subtree on entry into a scratch list of transforms, filters that into a list
 * of nodes, hands it to the array variable and finishes in the same call. Both lists belong to the
 * instance and are cleared before each refill, so nothing carries over from an earlier entry.
 */
using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>
/// Replaces an array variable's element list by the parent's descendants at every depth, depth first (each
/// object before its children, children in order), optionally with inactive objects and the parent itself.
/// The array is not committed.
/// </summary>
[Category("Array")]
[Description("Store all (all levels) childs of SceneNode (active and/or inactive) from a parent.")]
public sealed class ArrayGetAllChildOfSceneNode : StateAction
{
    [RequiredField]
    [VariableOnly]
    [Description("The Array Variable to use.")]
    public ArrayVariable array;

    [RequiredField]
    [Description("The parent sceneNode")]
    public OwnerObject parent;

    [Section("Option")]
    public BoolVariable includeInactive;

    public BoolVariable includeParent;

    private readonly List<Transform> childs = [];
    private readonly List<SceneNode> _list = [];

    public ArrayGetAllChildOfSceneNode() => Reset();

    [MemberNotNull(nameof(array), nameof(parent), nameof(includeInactive), nameof(includeParent))]
    public override void Reset()
    {
        array = new ArrayVariable();
        parent = new OwnerObject();
        includeInactive = new BoolVariable(true);
        includeParent = new BoolVariable(false);
    }

    public override void Enter()
    {
        SceneNode? target = parent.Resolve(Machine);
        if (!target.Exists())
        {
            // Thrown before the array is touched, so its old elements stay and Finish is not
            // reached.
            throw new MissingReferenceException("The parent scene object is not set or no longer exists.");
        }
        bool inactiveToo = includeInactive.Get(Machine);
        childs.Clear();
        // ActiveInHierarchy also covers ancestors: with inactive objects excluded, a parent
        // switched off from above yields an empty list, even with includeParent on, and that still
        // replaces the array's elements.
        if (inactiveToo || target.ActiveInHierarchy)
        {
            Collect(target, inactiveToo);
        }
        _list.Clear();
        bool keepParent = includeParent.Get(Machine);
        for (int i = 0; i < childs.Count; i++)
        {
            SceneNode node = childs[i].Node;
            // For parent P with children A (holding B) and C, childs is P, A, B, C; without
            // includeParent the result is A, B, C.
            if (keepParent || node != target)
            {
                _list.Add(node);
            }
        }
        array.Resolve(Machine).ReplaceElements(_list);
        Finish();
    }

    private void Collect(SceneNode node, bool inactiveToo)
    {
        childs.Add(node.Transform);
        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // ActiveSelf is enough here because Enter checked the root's whole ancestry; skipping
            // an inactive child drops its entire subtree.
            if (inactiveToo || children[i].ActiveSelf)
            {
                Collect(children[i], inactiveToo);
            }
        }
    }
}
