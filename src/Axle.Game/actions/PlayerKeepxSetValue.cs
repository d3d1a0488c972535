using System.ComponentModel;
using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>
/// Writes each entry's value under its key: Float, Int and String as the store's own entries, a Bool as the int
/// 1 or 0, a composite kind as the Base64 text of its float-list record. A holder that names no variable (or a
/// variable that does not exist) writes the kind's none value.
/// </summary>
[Description("Sets the value of the preference identified by key.")]
public sealed class PlayerKeepxSetValue : PreferenceAction
{
    protected override void Process(string key, AnyVariable holder, VariableKind kind)
    {
        VariableValue? value = holder.IsNone ? null : holder.Current(Machine);
        switch (kind)
        {
            case VariableKind.Float:
                Preferences.SetFloat(key, value?.FloatValue ?? 0f);
                break;
            case VariableKind.Int:
                Preferences.SetInt(key, value?.IntValue ?? 0);
                break;
            case VariableKind.Bool:
                Preferences.SetInt(key, value is { BoolValue: true } ? 1 : 0);
                break;
            case VariableKind.String:
                Preferences.SetString(key, value?.StringValue ?? "");
                break;
            default:
                Span<float> floats = stackalloc float[StoredKinds.MaxFloats];
                if (value is null)
                {
                    StoredKinds.NoneFloats(kind, floats);
                }
                else
                {
                    StoredKinds.ToFloats(value, kind, floats);
                }
                Preferences.SetString(key, FloatListRecord.Encode(floats[..StoredKinds.FloatCount(kind)]));
                break;
        }
    }
}
