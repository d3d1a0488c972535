using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>
/// Which key and which gamepad button stand for each <see cref="PlayerAction"/>, kept in the preference file as
/// <c>settings.key.ID</c> and <c>settings.pad.ID</c> (the key's or button's name; a binding left at its default
/// is not written). A stored name that names no key or button is ignored and the default holds; so is a key of
/// "None", which would leave an action (the pause menu's, say) out of the keyboard's reach.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "settings.key.";
    public const string PadPrefix = "settings.pad.";

    private readonly IReadOnlyList<PlayerAction> actions;
    private readonly Key[] keys;
    private readonly PadButton[] pads;

    public KeyBindings(IReadOnlyList<PlayerAction>? actions = null)
    {
        this.actions = actions ?? PlayerActions.All;
        keys = new Key[this.actions.Count];
        pads = new PadButton[this.actions.Count];
        ResetToDefaults();
    }

    public IReadOnlyList<PlayerAction> Actions => actions;

    /// <summary>Counts changes, so that readers can rebuild what they derive from the bindings only when it changed.</summary>
    public int Version { get; private set; }

    public Key KeyOf(int action) => keys[action];

    public PadButton PadOf(int action) => pads[action];

    public Key KeyOf(PlayerAction action) => keys[IndexOf(action)];

    public int IndexOf(PlayerAction action)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] == action)
            {
                return i;
            }
        }
        throw new ArgumentException($"'{action.Id}' is not one of these actions", nameof(action));
    }

    public void SetKey(int action, Key key)
    {
        keys[action] = key;
        Version++;
    }

    public void SetPad(int action, PadButton button)
    {
        pads[action] = button;
        Version++;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            keys[i] = actions[i].DefaultKey;
            pads[i] = actions[i].DefaultPad;
        }
        Version++;
    }

    /// <summary>The other actions, wanted in a scene together with <paramref name="action"/>, that the key is bound to as well.</summary>
    public IEnumerable<PlayerAction> KeyConflicts(int action, Key key) =>
        key == Key.None ? [] : Others(action).Where(i => keys[i] == key).Select(i => actions[i]);

    /// <summary>The other actions, wanted in a scene together with <paramref name="action"/>, that the button is bound to as well.</summary>
    public IEnumerable<PlayerAction> PadConflicts(int action, PadButton button) =>
        button == PadButton.None ? [] : Others(action).Where(i => pads[i] == button).Select(i => actions[i]);

    private IEnumerable<int> Others(int action) =>
        Enumerable.Range(0, actions.Count).Where(i => i != action && actions[i].SharesASceneWith(actions[action]));

    public void Load(PreferenceStore store)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (Enum.TryParse(store.GetString(KeyPrefix + actions[i].Id), out Key key) && Enum.IsDefined(key) && key != Key.None)
            {
                keys[i] = key;
            }
            if (Enum.TryParse(store.GetString(PadPrefix + actions[i].Id), out PadButton pad) && Enum.IsDefined(pad))
            {
                pads[i] = pad;
            }
        }
        Version++;
    }

    public void Save(PreferenceStore store)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            Keep(store, KeyPrefix + actions[i].Id, keys[i] == actions[i].DefaultKey ? null : keys[i].ToString());
            Keep(store, PadPrefix + actions[i].Id, pads[i] == actions[i].DefaultPad ? null : pads[i].ToString());
        }
    }

    private static void Keep(PreferenceStore store, string key, string? value)
    {
        if (value is null)
        {
            store.DeleteKey(key);
        }
        else
        {
            store.SetString(key, value);
        }
    }
}
