namespace Axle.Host;

/// <summary>
/// A keyframed clip of a node's local position and rotation, interpolated linearly (rotations spherically)
/// between keys. A clip without keys only keeps time.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationKey[] keys;

    /// <summary>A clip of <paramref name="length"/> seconds that moves nothing.</summary>
    public AnimationClip(string name, float length)
    {
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a finite number of seconds, 0 or more.");
        }
        Name = name;
        Length = length;
        keys = [];
    }

    /// <summary>A clip through <paramref name="keys"/>, in order of time; it lasts until the last key.</summary>
    public AnimationClip(string name, IReadOnlyList<AnimationKey> keys)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException($"The clip '{name}' has no keys.", nameof(keys));
        }
        this.keys = new AnimationKey[keys.Count];
        float previous = 0f;
        for (int i = 0; i < keys.Count; i++)
        {
            float time = keys[i].Time;
            if (!(time >= previous) || float.IsInfinity(time))
            {
                throw new ArgumentException($"The clip '{name}' has key {i} at time {time}: key times must be finite, 0 or more, and in order.", nameof(keys));
            }
            previous = time;
            this.keys[i] = keys[i];
        }
        Name = name;
        Length = previous;
    }

    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }

    public IReadOnlyList<AnimationKey> Keys => keys;

    /// <summary>Puts <paramref name="transform"/> in the clip's pose at <paramref name="time"/> seconds; a clip without keys leaves it alone.</summary>
    internal void Pose(Transform transform, float time)
    {
        if (keys.Length == 0)
        {
            return;
        }
        int next = 0;
        while (next < keys.Length && keys[next].Time < time)
        {
            next++;
        }
        if (next == 0 || next == keys.Length)
        {
            AnimationKey end = keys[next == 0 ? 0 : keys.Length - 1];
            transform.LocalPosition = end.Position;
            transform.LocalRotation = end.Rotation;
            return;
        }
        AnimationKey a = keys[next - 1];
        AnimationKey b = keys[next];
        float t = (time - a.Time) / (b.Time - a.Time);
        transform.LocalPosition = Vec3.Lerp(a.Position, b.Position, t);
        transform.LocalRotation = Quat.Slerp(a.Rotation, b.Rotation, t);
    }
}
