using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>
/// One step of an input script: for <see cref="Frames"/> frames the axes have these raw values and the held
/// keys are down; each pressed key goes down in the step's first frame only. A step with a <see cref="Pointer"/>
/// puts the pointer there (GUI pixels); without one the pointer stays where it was.
/// </summary>
internal sealed record InputStep(
    int Frames,
    IReadOnlyList<KeyValuePair<string, float>> Axes,
    IReadOnlyList<InputName> Hold,
    IReadOnlyList<InputName> Press,
    Vec2? Pointer = null);
