using System.Globalization;

namespace Axle.Host;

/// <summary>One line of a <see cref="VariableLabels"/>: a caption and, after it, a variable of a state machine or, with <see cref="showState"/>, its current state.</summary>
public sealed class VariableLine
{
    public string caption = "";
    public StateMachine? machine;
    public VariableKind kind;
    public string variableName = "";
    public bool showState;

    /// <summary>Shown in place of a number variable's value while it is 0 (such as "not set" for a choice not yet made); empty shows the 0.</summary>
    public string zeroText = "";
}

/// <summary>
/// Shows variables or states of state machines on screen, one GUI label per line ("caption: value"), from
/// <see cref="area"/> downward. A line's text is made again only when what it shows changed.
/// </summary>
public sealed class VariableLabels : Behaviour
{
    public VariableLine[] lines = [];

    /// <summary>Where the first line goes; each further line sits one height lower.</summary>
    public Rect area = new(10, 10, 420, 22);

    private string[] texts = [];
    private ValueKey[] shown = [];

    protected internal override void Start()
    {
        texts = new string[lines.Length];
        shown = new ValueKey[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            texts[i] = lines[i].caption + ": -";
            shown[i] = ValueKey.Absent;
        }
    }

    protected internal override void DrawGui(Gui gui)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            VariableLine line = lines[i];
            StateMachine? machine = line.machine.Exists() ? line.machine : null;
            State? state = line.showState ? machine?.ActiveState : null;
            Variable? variable = line.showState ? null : machine?.FindVariable(line.kind, line.variableName);
            ValueKey key = state is not null ? new ValueKey(0, 0, 0, 0, 0, state) : variable is not null ? ValueKey.Of(variable) : ValueKey.Absent;
            if (key != shown[i])
            {
                shown[i] = key;
                texts[i] = line.caption + ": " + (state?.name ?? (variable is null ? "-" : IsZero(variable) && line.zeroText.Length > 0 ? line.zeroText : Format(variable)));
            }
            gui.Label(new Rect(area.X, area.Y + i * area.Height, area.Width, area.Height), texts[i]);
        }
    }

    private static bool IsZero(Variable v) => v.kind switch
    {
        VariableKind.Int => v.intValue == 0,
        VariableKind.Float => v.floatValue == 0f,
        _ => false,
    };

    private static string Format(Variable v) => v.kind switch
    {
        VariableKind.Float => v.floatValue.ToString("0.###", CultureInfo.InvariantCulture),
        VariableKind.Int => v.intValue.ToString(CultureInfo.InvariantCulture),
        VariableKind.Bool => v.boolValue ? "on" : "off",
        VariableKind.String => v.stringValue,
        VariableKind.Vec2 => v.vec2Value.ToString(),
        VariableKind.Vec3 => v.vec3Value.ToString(),
        VariableKind.Color => FormattableString.Invariant($"({v.colorValue.R:0.##}, {v.colorValue.G:0.##}, {v.colorValue.B:0.##}, {v.colorValue.A:0.##})"),
        VariableKind.Rect => FormattableString.Invariant($"({v.rectValue.X:0.##}, {v.rectValue.Y:0.##}, {v.rectValue.Width:0.##}, {v.rectValue.Height:0.##})"),
        VariableKind.Quat => v.quatValue.ToString(),
        VariableKind.SceneObject => v.sceneObjectValue.Exists() ? v.sceneObjectValue.Name : "none",
        VariableKind.Array => v.arrayValue.Length.ToString(CultureInfo.InvariantCulture),
        VariableKind.Enum => v.enumValue,
        _ => v.referenceValue?.ToString() ?? "none",
    };

    /// <summary>What a shown value depends on, compared each frame without making text.</summary>
    private readonly record struct ValueKey(float A, float B, float C, float D, int Number, object? Reference)
    {
        public static readonly ValueKey Absent = new(0, 0, 0, 0, int.MinValue, null);

        public static ValueKey Of(Variable v) => v.kind switch
        {
            VariableKind.Float => new(v.floatValue, 0, 0, 0, 0, null),
            VariableKind.Int => new(0, 0, 0, 0, v.intValue, null),
            VariableKind.Bool => new(0, 0, 0, 0, v.boolValue ? 1 : 0, null),
            VariableKind.Vec2 => new(v.vec2Value.X, v.vec2Value.Y, 0, 0, 0, null),
            VariableKind.Vec3 => new(v.vec3Value.X, v.vec3Value.Y, v.vec3Value.Z, 0, 0, null),
            VariableKind.Color => new(v.colorValue.R, v.colorValue.G, v.colorValue.B, v.colorValue.A, 0, null),
            VariableKind.Rect => new(v.rectValue.X, v.rectValue.Y, v.rectValue.Width, v.rectValue.Height, 0, null),
            VariableKind.Quat => new(v.quatValue.X, v.quatValue.Y, v.quatValue.Z, v.quatValue.W, 0, null),
            VariableKind.SceneObject => new(0, 0, 0, 0, v.sceneObjectValue.Exists() ? 1 : 0, v.sceneObjectValue),
            VariableKind.Array => new(0, 0, 0, 0, v.arrayValue.Length, v.arrayValue),
            VariableKind.String => new(0, 0, 0, 0, 0, v.stringValue),
            VariableKind.Enum => new(0, 0, 0, 0, 0, v.enumValue),
            _ => new(0, 0, 0, 0, 0, v.referenceValue),
        };
    }
}
