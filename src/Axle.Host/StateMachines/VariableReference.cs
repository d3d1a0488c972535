namespace Axle.Host;

/// <summary>
/// An action field of one kind: either a literal <see cref="Value"/> or, with <see cref="UseVariable"/>, the
/// variable of that kind named <see cref="VariableName"/> in the owning state machine.
/// </summary>
public abstract class VariableReference<T>
{
    public bool UseVariable { get; set; }
    public string VariableName { get; set; } = "";
    public T Value { get; set; }

    protected VariableReference(T value) => Value = value;

    /// <summary>Set to take its value from a variable, but naming none.</summary>
    public bool IsNone => UseVariable && VariableName.Length == 0;

    protected abstract VariableKind Kind { get; }

    protected abstract T Read(VariableValue variable);

    /// <summary>The named variable's value, or the literal when no variable is named; a name no variable has gives <paramref name="missing"/>.</summary>
    protected T Get(StateMachine machine, T missing)
    {
        if (!UseVariable || VariableName.Length == 0)
        {
            return Value;
        }
        Variable? variable = machine.FindVariable(Kind, VariableName);
        return variable is null ? missing : Read(variable);
    }
}

public sealed class StringVariable : VariableReference<string>
{
    public StringVariable() : base("")
    {
    }

    public StringVariable(string text) : base(text)
    {
    }

    protected override VariableKind Kind => VariableKind.String;

    protected override string Read(VariableValue variable) => variable.StringValue;

    public string Get(StateMachine machine) => Get(machine, "");
}

public sealed class IntVariable : VariableReference<int>
{
    public IntVariable() : base(0)
    {
    }

    /// <summary>A reference holding the constant <paramref name="number"/>.</summary>
    public IntVariable(int number) : base(number)
    {
    }

    protected override VariableKind Kind => VariableKind.Int;

    protected override int Read(VariableValue variable) => variable.IntValue;

    public int Get(StateMachine machine) => Get(machine, 0);
}

public sealed class BoolVariable : VariableReference<bool>
{
    public BoolVariable() : base(false)
    {
    }

    public BoolVariable(bool flag) : base(flag)
    {
    }

    protected override VariableKind Kind => VariableKind.Bool;

    protected override bool Read(VariableValue variable) => variable.BoolValue;

    public bool Get(StateMachine machine) => Get(machine, false);
}

public sealed class ColorVariable : VariableReference<Color>
{
    public ColorVariable() : base(default)
    {
    }

    public ColorVariable(Color colour) : base(colour)
    {
    }

    protected override VariableKind Kind => VariableKind.Color;

    protected override Color Read(VariableValue variable) => variable.ColorValue;

    public Color Get(StateMachine machine) => Get(machine, default);
}
