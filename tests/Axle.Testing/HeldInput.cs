/*
 * Keeps axis values and held keys between frames and writes them into each InputFrame it is given
 * to read into. The setters return the same object so that calls chain, and On installs a new
 * instance as the host's input source.
 */
using Axle.Host;

namespace Axle.Testing;

/// <summary>Input a test sets between frames: axes and keys stay as set until changed.</summary>
public sealed class HeldInput : IInputSource
{
    /// <summary>
    /// An axis stays listed once it has been set, so it is written in every later frame until given
    /// another value.
    /// </summary>
    private readonly Dictionary<string, float> axes = [];
    private readonly HashSet<Key> keys = [];

    public HeldInput Axis(string name, float value)
    {
        axes[name] = value;
        return this;
    }

    public HeldInput Hold(Key key)
    {
        keys.Add(key);
        return this;
    }

    public HeldInput Release(Key key)
    {
        keys.Remove(key);
        return this;
    }

    public void Read(InputFrame frame, int frameIndex)
    {
        foreach ((string name, float value) in axes)
        {
            frame.SetAxis(name, value);
        }
        // A released key is no longer in the set and is simply not written; it is not set to
        // false.
        foreach (Key key in keys)
        {
            frame.SetKey(key, true);
        }
    }

    public static HeldInput On(GameHost host)
    {
        var input = new HeldInput();
        host.Input.Source = input;
        return input;
    }
}
