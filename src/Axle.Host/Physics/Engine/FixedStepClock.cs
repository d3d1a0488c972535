namespace Axle.Host;

/// <summary>
/// Turns frame times into a whole number of fixed physics steps. Frame time beyond the per-frame limit is
/// dropped, so one long frame slows the game down instead of making the next frames catch up ever further.
/// The part of a step left over carries to the next frame.
/// </summary>
internal sealed class FixedStepClock
{
    // Double, so thousands of frames of 1/60 s add up without drifting against a 0.02 s step.
    private double accumulated;

    /// <summary>Time carried over, as a fraction of the last step length (0 to 1): how far the drawn pose lies past the last step.</summary>
    public float Fraction { get; private set; }

    /// <summary>Adds a frame and returns how many steps of <paramref name="step"/> seconds are due now.</summary>
    public int Advance(float frameTime, float step, float maxPerFrame)
    {
        if (!(step > 0f) || float.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "The physics step must be a positive number of seconds.");
        }
        if (!(frameTime > 0f))
        {
            return 0;
        }
        double limit = maxPerFrame > 0f ? maxPerFrame : step;
        accumulated += Math.Min(frameTime, limit);
        int steps = (int)Math.Floor((accumulated + 1e-9) / step);
        int cap = Math.Max(1, (int)Math.Floor((limit + 1e-9) / step));
        if (steps > cap)
        {
            steps = cap;
        }
        accumulated = Math.Max(0.0, accumulated - steps * (double)step);
        if (accumulated >= step)
        {
            accumulated = step * 0.999;
        }
        Fraction = (float)(accumulated / step);
        return steps;
    }
}
