namespace Axle.Host;

/// <summary>A named variable of a state machine (or a global one) holding a value of its <see cref="Kind"/>.</summary>
public sealed class Variable : VariableValue
{
    public string Name { get; set; } = "";
    public VariableKind Kind { get; set; }

    public override string ToString() => $"{Kind} {Name}";
}
