/*
 * Commits the array variable on entry and finishes in the same call; it belongs after an action
 * such as ArrayGetAllChildOfSceneNode, which replaces the elements without committing them.
 */
using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>Commits an array variable's working element list into its stored form.</summary>
[Category("Array")]
[Description("Save changes internally for all values edited to be reflected properly. Use this only if you have such a case")]
public sealed class ArraySaveChanges : StateAction
{
    [RequiredField]
    [VariableOnly]
    [Description("The Array Variable to use.")]
    public ArrayVariable array;

    /// <summary>
    /// Reset gives array a non-null value before any entry can resolve it.
    /// </summary>
    public ArraySaveChanges() => Reset();

    [MemberNotNull(nameof(array))]
    public override void Reset() => array = new ArrayVariable();

    public override void Enter()
    {
        array.Resolve(Machine).Commit();
        Finish();
    }
}
