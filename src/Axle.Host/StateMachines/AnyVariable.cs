namespace Axle.Host;

/// <summary>
/// An action field that holds a value of a configured <see cref="kind"/>: a literal in its own slots or, with
/// <see cref="useVariable"/>, the variable of that kind named <see cref="variableName"/>.
/// </summary>
public sealed class AnyVariable : VariableValue
{
    public VariableKind kind;
    public bool useVariable;
    public string variableName = "";

    /// <summary>Set to refer to a variable, but naming none.</summary>
    public bool IsNone => useVariable && variableName.Length == 0;

    /// <summary>The slots holding the current value: the named variable's, or this literal's; null when the named variable does not exist.</summary>
    public VariableValue? Current(StateMachine machine) => useVariable ? machine.FindVariable(kind, variableName) : this;

    /// <summary>A holder that refers to the variable <paramref name="name"/> of kind <paramref name="kind"/>.</summary>
    public static AnyVariable Named(VariableKind kind, string name) => new() { kind = kind, useVariable = true, variableName = name };
}
