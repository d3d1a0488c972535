namespace Axle.Host;

/// <summary>
/// The playing state of one clip on a player: speed (negative plays backward) and time as a fraction of the clip's
/// length, 0 at the start and 1 at the end. Setting the time moves the clip there; it takes effect in the next frame.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Speed { get; set; } = 1f;
    public float NormalizedTime { get; set; }
    public bool IsPlaying { get; internal set; }

    /// <summary>
    /// Moves the time on by <paramref name="frameTime"/> at <see cref="Speed"/> and poses <paramref name="transform"/>.
    /// Clips play once: run forward to the end, the clip stops in its end pose with its time back at 0; run backward
    /// to the start, it stops in its start pose at time 0.
    /// </summary>
    internal void Advance(Transform transform, float frameTime)
    {
        float length = Clip.Length;
        float time = length > 0f ? NormalizedTime + Speed * frameTime / length : NormalizedTime + MathF.Sign(Speed);
        if (Speed > 0f && time >= 1f)
        {
            Finish(transform, length);
        }
        else if (Speed < 0f && time <= 0f)
        {
            Finish(transform, 0f);
        }
        else
        {
            NormalizedTime = time;
            Clip.Pose(transform, time * length);
        }
    }

    private void Finish(Transform transform, float poseTime)
    {
        Clip.Pose(transform, poseTime);
        NormalizedTime = 0f;
        IsPlaying = false;
    }
}
