using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>
/// The shared shape of the two preference actions: entry i pairs <see cref="keys"/>[i] with
/// <see cref="values"/>[i]; the holder's kind chooses the store entry and its encoding. Enter runs every entry
/// in order and finishes in the same call; an unsupported kind is reported and skips only its own entry.
/// </summary>
[Category("PlayerKeeps X")]
public abstract class PreferenceAction : StateAction
{
    [PairedList("Count", "Key", "Value")]
    [Description("Case sensitive key.")]
    public StringVariable[] keys;

    public AnyVariable[] values;

    protected PreferenceAction() => Reset();

    [MemberNotNull(nameof(keys), nameof(values))]
    public sealed override void Reset()
    {
        keys = [new StringVariable()];
        values = [new AnyVariable()];
    }

    /// <summary>The empty text when every entry's holder has a supported kind, else the first unsupported kind, in entry order.</summary>
    public sealed override string ErrorCheck()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            VariableKind kind = KindOf(i);
            if (!StoredKinds.IsSupported(kind))
            {
                return "PlayerKeepsx does not support " + kind.ToString();
            }
        }
        return "";
    }

    public sealed override void Enter()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            StringVariable? keyField = keys[i];
            string key = keyField?.Get(Machine) ?? "";
            if ((keyField is null || keyField.IsNone) && key.Length == 0)
            {
                continue;
            }
            VariableKind kind = KindOf(i);
            if (!StoredKinds.IsSupported(kind))
            {
                LogError("PlayerKeepsx does not support saving " + kind.ToString());
                continue;
            }
            Process(key, values[i], kind);
        }
        Finish();
    }

    /// <summary>Moves one entry between its holder and the store; <paramref name="kind"/> is supported.</summary>
    protected abstract void Process(string key, AnyVariable holder, VariableKind kind);

    /// <summary>An entry without a holder (a missing or empty slot) has no kind.</summary>
    private VariableKind KindOf(int entry) => entry < values.Length && values[entry] is { } holder ? holder.Kind : VariableKind.Unset;
}
