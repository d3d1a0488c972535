namespace Axle.Host.Tests.InputState;

/// <summary>An input source that fills each frame from a delegate given the frame's number.</summary>
internal sealed class ScriptedInput(Action<InputFrame, int> script) : IInputSource
{
    public void Read(InputFrame frame, int frameIndex) => script(frame, frameIndex);
}
