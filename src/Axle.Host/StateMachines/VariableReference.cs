namespace Axle.Host;

/// <summary>
/// An action field of one kind: either a literal <see cref="value"/> or, with <see cref="useVariable"/>, the
/// variable of that kind named <see cref="variableName"/> in the owning state machine.
/// </summary>
public abstract class VariableReference<T>
{
    public bool useVariable;
    public string variableName = "";
    public T value;

    protected VariableReference(T value) => this.value = value;

    /// <summary>Set to take its value from a variable, but naming none.</summary>
    public bool IsNone => useVariable && variableName.Length == 0;

    protected abstract VariableKind Kind { get; }

    protected abstract T Read(VariableValue variable);

    /// <summary>The named variable's value, or the literal when no variable is named; a name no variable has gives <paramref name="missing"/>.</summary>
    protected T Get(StateMachine machine, T missing)
    {
        if (!useVariable || variableName.Length == 0)
        {
            return value;
        }
        Variable? variable = machine.FindVariable(Kind, variableName);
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

    protected override string Read(VariableValue variable) => variable.stringValue;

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

    protected override int Read(VariableValue variable) => variable.intValue;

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

    protected override bool Read(VariableValue variable) => variable.boolValue;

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

    protected override Color Read(VariableValue variable) => variable.colorValue;

    public Color Get(StateMachine machine) => Get(machine, default);
}
