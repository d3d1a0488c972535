namespace Axle.Host;

/// <summary>A keyframed clip of a node's local position and rotation.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
}

/// <summary>The playing state of one clip: speed (negative plays backward) and time as a fraction of the length.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Speed { get; set; } = 1f;
    public float NormalizedTime { get; set; }
    public bool IsPlaying { get; internal set; }
}

/// <summary>Plays keyframed clips on its node.</summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationState> states = [];

    public AnimationClip? DefaultClip { get; set; }

    public AnimationState? this[string name]
    {
        get
        {
            foreach (AnimationState s in states)
            {
                if (s.Name == name)
                {
                    return s;
                }
            }
            return null;
        }
    }

    public void AddClip(AnimationClip clip) => states.Add(new AnimationState(clip));

    /// <summary>Plays the default clip, stopping the others.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip.Name);

    public bool Play(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            return false;
        }
        foreach (AnimationState s in states)
        {
            s.IsPlaying = s == state;
        }
        return true;
    }
}
