using System.ComponentModel;
using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>
/// Reads each entry's key into the variable its holder names (holders here name variables; a literal one
/// receives nothing). A Bool is true only for the stored int 1. A composite kind decodes the stored float-list
/// record; a missing, damaged or foreign record, or one with too few floats, gives the kind's missing value,
/// damaged and foreign records with a line in the host log.
/// </summary>
[Description("Gets the value of the preference identified by key.")]
public sealed class PlayerKeepsxGetValue : PreferenceAction
{
    protected override void Process(string key, AnyVariable holder, VariableKind kind)
    {
        Variable? target = holder.UseVariable ? Machine.FindVariable(kind, holder.VariableName) : null;
        switch (kind)
        {
            case VariableKind.Float:
                float number = Preferences.GetFloat(key);
                target?.FloatValue = number;
                break;
            case VariableKind.Int:
                int whole = Preferences.GetInt(key);
                target?.IntValue = whole;
                break;
            case VariableKind.Bool:
                bool flag = Preferences.GetInt(key) == 1;
                target?.BoolValue = flag;
                break;
            case VariableKind.String:
                string text = Preferences.GetString(key);
                target?.StringValue = text;
                break;
            default:
                Span<float> floats = stackalloc float[StoredKinds.MaxFloats];
                if (!ReadFloats(key, floats, StoredKinds.FloatCount(kind)))
                {
                    StoredKinds.MissingFloats(kind, floats);
                }
                if (target is not null)
                {
                    StoredKinds.FromFloats(target, kind, floats);
                }
                break;
        }
    }

    /// <summary>Fills <paramref name="floats"/> from the record under <paramref name="key"/>; false when it holds fewer than <paramref name="needed"/>.</summary>
    private bool ReadFloats(string key, Span<float> floats, int needed)
    {
        if (!Preferences.HasKey(key))
        {
            return false;
        }
        switch (FloatListRecord.Decode(Preferences.GetString(key), floats, out int count))
        {
            case RecordStatus.Ok:
                return count >= needed;
            case RecordStatus.WrongTag:
                HostLog.Write(key + " is not a " + "Float" + " array");
                return false;
            default:
                HostLog.Write("Corrupt preference file for " + key);
                return false;
        }
    }
}
