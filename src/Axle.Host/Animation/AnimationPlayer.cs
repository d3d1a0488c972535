namespace Axle.Host;

/// <summary>
/// Plays keyframed clips on its node, one at a time: playing a clip stops the others. Each clip has its own
/// <see cref="AnimationState"/>, found by the clip's name.
/// </summary>
public sealed class AnimationPlayer : Component, IFrameAdvanced
{
    private readonly List<AnimationState> states = [];

    /// <summary>The clip <see cref="Play()"/> plays; setting it also adds it to the player.</summary>
    public AnimationClip? DefaultClip
    {
        get;
        set
        {
            field = value;
            if (value is not null && this[value.Name]?.Clip != value)
            {
                AddClip(value);
            }
        }
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or null when the player has no such clip.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].Name == name)
                {
                    return states[i];
                }
            }
            return null;
        }
    }

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].IsPlaying)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Adds a clip with a fresh state; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        states.RemoveAll(s => s.Name == clip.Name);
        states.Add(new AnimationState(clip));
    }

    /// <summary>Plays the default clip from its state's current time, stopping the others. False when there is no default clip.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip.Name);

    /// <summary>Plays the named clip from its state's current time, stopping the others. False when the player has no such clip.</summary>
    public bool Play(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            return false;
        }
        for (int i = 0; i < states.Count; i++)
        {
            states[i].IsPlaying = states[i] == state;
        }
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < states.Count; i++)
        {
            states[i].IsPlaying = false;
        }
    }

    void IFrameAdvanced.Advance(float frameTime)
    {
        if (!IsActive)
        {
            return;
        }
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].IsPlaying)
            {
                states[i].Advance(Transform, frameTime);
            }
        }
    }
}
