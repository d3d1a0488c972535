namespace Axle.Host;

/// <summary>
/// The contents of an array variable: a working element list that actions read and replace, and a stored form
/// that follows it only on <see cref="Commit"/>. In an action's configuration it names, by
/// <see cref="VariableName"/>, the state machine's array variable the action works on.
/// </summary>
public sealed class ArrayVariable
{
    public string VariableName { get; set; } = "";
    public VariableKind ElementKind { get; set; } = VariableKind.SceneObject;

    private readonly List<object?> elements = [];
    private object?[] stored = [];

    public IReadOnlyList<object?> Elements => elements;

    /// <summary>The elements as of the latest commit.</summary>
    public IReadOnlyList<object?> Stored => stored;

    public int Length => elements.Count;

    /// <summary>Replaces the working element list by <paramref name="items"/>, in order; the stored form is untouched.</summary>
    public void ReplaceElements<T>(IReadOnlyList<T> items)
    {
        elements.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            elements.Add(items[i]);
        }
    }

    /// <summary>Copies the working element list into the stored form.</summary>
    public void Commit() => stored = [.. elements];

    /// <summary>The array variable this field names in <paramref name="machine"/>.</summary>
    /// <exception cref="MissingReferenceException">No variable is named, or the machine has no array variable of that name.</exception>
    public ArrayVariable Resolve(StateMachine machine)
    {
        if (VariableName.Length == 0)
        {
            throw new MissingReferenceException("The array variable is not set.");
        }
        return machine.FindVariable(VariableKind.Array, VariableName)?.ArrayValue
            ?? throw new MissingReferenceException($"There is no array variable '{VariableName}'.");
    }
}
