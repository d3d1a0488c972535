namespace Axle.Host;

/// <summary>
/// An action field that holds a value of a configured <see cref="Kind"/>: a literal in its own slots or, with
/// <see cref="UseVariable"/>, the variable of that kind named <see cref="VariableName"/>.
/// </summary>
public sealed class AnyVariable : VariableValue
{
    public VariableKind Kind { get; set; }
    public bool UseVariable { get; set; }
    public string VariableName { get; set; } = "";

    /// <summary>Set to refer to a variable, but naming none.</summary>
    public bool IsNone => UseVariable && VariableName.Length == 0;

    /// <summary>The slots holding the current value: the named variable's, or this literal's; null when the named variable does not exist.</summary>
    public VariableValue? Current(StateMachine machine) => UseVariable ? machine.FindVariable(Kind, VariableName) : this;

    /// <summary>A holder that refers to the variable <paramref name="name"/> of kind <paramref name="kind"/>.</summary>
    public static AnyVariable Named(VariableKind kind, string name) => new() { Kind = kind, UseVariable = true, VariableName = name };
}
