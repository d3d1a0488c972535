namespace Axle.Host;

/// <summary>A named variable of a state machine (or a global one) holding a value of its <see cref="kind"/>.</summary>
public sealed class Variable : VariableValue
{
    public string name = "";
    public VariableKind kind;

    public override string ToString() => $"{kind} {name}";
}
