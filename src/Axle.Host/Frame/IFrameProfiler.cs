namespace Axle.Host;

/// <summary>The parts of a scene frame, in the order they end.</summary>
public enum FramePhase
{
    /// <summary>Behaviours' start and update hooks.</summary>
    Hooks,

    /// <summary>Host components that advance by themselves (sound playing time, particles, animation).</summary>
    Services,

    /// <summary>The physics steps and the poses written back.</summary>
    Physics,

    /// <summary>Trigger and collision notifications.</summary>
    Notifications,

    /// <summary>The GUI pass and the sequences; the frame's last part.</summary>
    GuiAndSequences,
}

/// <summary>
/// Told where a scene frame stands, to measure where its time goes (the bench plugs one in). Without one, the frame
/// measures nothing.
/// </summary>
public interface IFrameProfiler
{
    void FrameStarted();

    void PhaseEnded(FramePhase phase);
}
