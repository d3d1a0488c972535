using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>
/// Plays an input script frame by frame; after its last step no key is held and every axis reads 0. Frame sums
/// are counted in 64 bits, so steps as long as a whole number allows still add up.
/// </summary>
internal sealed class ScriptedInput : IInputSource
{
    private readonly IReadOnlyList<InputStep> steps;
    private int step;
    private long stepStart = 1;

    public ScriptedInput(IReadOnlyList<InputStep> steps)
    {
        this.steps = steps;
        long total = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            total += steps[i].Frames;
        }
        TotalFrames = (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>The number of frames the script lasts (a script read from a file lasts at most <see cref="int.MaxValue"/>).</summary>
    public int TotalFrames { get; }

    public void Read(InputFrame frame, int frameIndex)
    {
        while (step < steps.Count && frameIndex >= stepStart + steps[step].Frames)
        {
            stepStart += steps[step].Frames;
            step++;
        }
        if (step >= steps.Count || frameIndex < stepStart)
        {
            return;
        }
        InputStep current = steps[step];
        if (current.Pointer is { } pointer)
        {
            frame.PointerPosition = pointer;
        }
        for (int i = 0; i < current.Axes.Count; i++)
        {
            frame.SetAxis(current.Axes[i].Key, current.Axes[i].Value);
        }
        for (int i = 0; i < current.Hold.Count; i++)
        {
            current.Hold[i].Hold(frame);
        }
        if (frameIndex == stepStart)
        {
            for (int i = 0; i < current.Press.Count; i++)
            {
                current.Press[i].Hold(frame);
            }
        }
    }
}
