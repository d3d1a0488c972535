using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>
/// Sets the own active flag of the parent's direct children at positions <see cref="startingFrom"/> to
/// <see cref="endingAt"/>, both inclusive. An <see cref="endingAt"/> of 0 is replaced, for good, by the child
/// count found at that entry.
/// </summary>
[Category("Scene object")]
[Description("Enables/Disables all children from the specified parent in a given range.")]
[HelpLink("docs/scene-format.md#enable-children-in-range")]
public sealed class EnableChildrenInRange : StateAction
{
    [RequiredField]
    [Description("SceneNode to change the children off of.")]
    public OwnerObject parent;

    [Description("From which index to start enabling/disabling from. Leave at 0 to start from the first child.")]
    public IntVariable startingFrom;

    [Description("From which index to end enabling/disabling at. Leave at 0 to end at the last child.")]
    public IntVariable endingAt;

    public bool enable;

    public EnableChildrenInRange() => Reset();

    [MemberNotNull(nameof(parent), nameof(startingFrom), nameof(endingAt))]
    public override void Reset()
    {
        parent = new OwnerObject();
        startingFrom = new IntVariable(0);
        endingAt = new IntVariable(0);
        enable = true;
    }

    public override void Enter()
    {
        SceneNode? target = parent.Resolve(Machine);
        if (!target.Exists())
        {
            HostLog.Write("SceneNode is null!");
            return;
        }
        if (endingAt.Get(Machine) == 0)
        {
            endingAt = new IntVariable(target.ChildCount);
        }
        int first = startingFrom.Get(Machine);
        int last = endingAt.Get(Machine);
        for (int p = 0; p < target.ChildCount; p++)
        {
            if (first <= p && p <= last)
            {
                target.GetChild(p).SetActive(enable);
            }
        }
        Finish();
    }
}
