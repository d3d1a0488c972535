using System.Globalization;

namespace Axle.Host;

/// <summary>One line of a <see cref="VariableLabels"/>: a caption and, after it, a variable of a state machine or, with <see cref="ShowState"/>, its current state.</summary>
public sealed class VariableLine
{
    public string Caption { get; set; } = "";
    public StateMachine? Machine { get; set; }
    public VariableKind Kind { get; set; }
    public string VariableName { get; set; } = "";
    public bool ShowState { get; set; }

    /// <summary>Shown in place of a number variable's value while it is 0 (such as "not set" for a choice not yet made); empty shows the 0.</summary>
    public string ZeroText { get; set; } = "";
}

/// <summary>
/// Shows variables or states of state machines on screen, one GUI label per line ("caption: value"), from
/// <see cref="Area"/> downward. A line's text is made again only when what it shows changed.
/// </summary>
public sealed class VariableLabels : Behaviour
{
    public VariableLine[] Lines { get; set; } = [];

    /// <summary>Where the first line goes; each further line sits one height lower.</summary>
    public Rect Area { get; set; } = new(10, 10, 420, 22);

    private string[] texts = [];
    private ValueKey[] shown = [];

    protected internal override void Start()
    {
        texts = new string[Lines.Length];
        shown = new ValueKey[Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            texts[i] = Lines[i].Caption + ": -";
            shown[i] = ValueKey.Absent;
        }
    }

    protected internal override void DrawGui(Gui gui)
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            VariableLine line = Lines[i];
            StateMachine? machine = line.Machine.Exists() ? line.Machine : null;
            State? state = line.ShowState ? machine?.ActiveState : null;
            Variable? variable = line.ShowState ? null : machine?.FindVariable(line.Kind, line.VariableName);
            ValueKey key = state is not null ? new ValueKey(0, 0, 0, 0, 0, state) : variable is not null ? ValueKey.Of(variable) : ValueKey.Absent;
            if (key != shown[i])
            {
                shown[i] = key;
                texts[i] = line.Caption + ": " + (state?.Name ?? (variable is null ? "-" : IsZero(variable) && line.ZeroText.Length > 0 ? line.ZeroText : Format(variable)));
            }
            gui.Label(new Rect(Area.X, Area.Y + i * Area.Height, Area.Width, Area.Height), texts[i]);
        }
    }

    private static bool IsZero(Variable v) => v.Kind switch
    {
        VariableKind.Int => v.IntValue == 0,
        VariableKind.Float => v.FloatValue == 0f,
        _ => false,
    };

    private static string Format(Variable v) => v.Kind switch
    {
        VariableKind.Float => v.FloatValue.ToString("0.###", CultureInfo.InvariantCulture),
        VariableKind.Int => v.IntValue.ToString(CultureInfo.InvariantCulture),
        VariableKind.Bool => v.BoolValue ? "on" : "off",
        VariableKind.String => v.StringValue,
        VariableKind.Vec2 => v.Vec2Value.ToString(),
        VariableKind.Vec3 => v.Vec3Value.ToString(),
        VariableKind.Color => FormattableString.Invariant($"({v.ColorValue.R:0.##}, {v.ColorValue.G:0.##}, {v.ColorValue.B:0.##}, {v.ColorValue.A:0.##})"),
        VariableKind.Rect => FormattableString.Invariant($"({v.RectValue.X:0.##}, {v.RectValue.Y:0.##}, {v.RectValue.Width:0.##}, {v.RectValue.Height:0.##})"),
        VariableKind.Quat => v.QuatValue.ToString(),
        VariableKind.SceneObject => v.SceneObjectValue.Exists() ? v.SceneObjectValue.Name : "none",
        VariableKind.Array => v.ArrayValue.Length.ToString(CultureInfo.InvariantCulture),
        VariableKind.Enum => v.EnumValue,
        _ => v.ReferenceValue?.ToString() ?? "none",
    };

    /// <summary>What a shown value depends on, compared each frame without making text.</summary>
    private readonly record struct ValueKey(float A, float B, float C, float D, int Number, object? Reference)
    {
        public static readonly ValueKey Absent = new(0, 0, 0, 0, int.MinValue, null);

        public static ValueKey Of(Variable v) => v.Kind switch
        {
            VariableKind.Float => new(v.FloatValue, 0, 0, 0, 0, null),
            VariableKind.Int => new(0, 0, 0, 0, v.IntValue, null),
            VariableKind.Bool => new(0, 0, 0, 0, v.BoolValue ? 1 : 0, null),
            VariableKind.Vec2 => new(v.Vec2Value.X, v.Vec2Value.Y, 0, 0, 0, null),
            VariableKind.Vec3 => new(v.Vec3Value.X, v.Vec3Value.Y, v.Vec3Value.Z, 0, 0, null),
            VariableKind.Color => new(v.ColorValue.R, v.ColorValue.G, v.ColorValue.B, v.ColorValue.A, 0, null),
            VariableKind.Rect => new(v.RectValue.X, v.RectValue.Y, v.RectValue.Width, v.RectValue.Height, 0, null),
            VariableKind.Quat => new(v.QuatValue.X, v.QuatValue.Y, v.QuatValue.Z, v.QuatValue.W, 0, null),
            VariableKind.SceneObject => new(0, 0, 0, 0, v.SceneObjectValue.Exists() ? 1 : 0, v.SceneObjectValue),
            VariableKind.Array => new(0, 0, 0, 0, v.ArrayValue.Length, v.ArrayValue),
            VariableKind.String => new(0, 0, 0, 0, 0, v.StringValue),
            VariableKind.Enum => new(0, 0, 0, 0, 0, v.EnumValue),
            _ => new(0, 0, 0, 0, 0, v.ReferenceValue),
        };
    }
}
