using Axle.Host;

namespace Axle.Game.SceneUtilities;

/// <summary>Fixes the game's target frame rate at 45 for the rest of the run.</summary>
public sealed class Framerate : Behaviour
{
    public const int TargetFrameRate = 45;

    protected override void Start() => Application.TargetFrameRate = TargetFrameRate;
}
