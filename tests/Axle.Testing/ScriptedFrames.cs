using Axle.Host;

namespace Axle.Testing;

/// <summary>An input source that fills each frame from a delegate given the frame's number.</summary>
public sealed class ScriptedFrames(Action<InputFrame, int> script) : IInputSource
{
    public void Read(InputFrame frame, int frameIndex) => script(frame, frameIndex);
}
