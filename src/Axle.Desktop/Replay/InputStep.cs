namespace Axle.Desktop.Replay;

/// <summary>
/// One step of an input script: for <see cref="Frames"/> frames the axes have these raw values and the held
/// keys are down; each pressed key goes down in the step's first frame only.
/// </summary>
internal sealed record InputStep(int Frames, IReadOnlyList<KeyValuePair<string, float>> Axes, IReadOnlyList<InputName> Hold, IReadOnlyList<InputName> Press);
