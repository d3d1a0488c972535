using Axle.Host;

namespace Axle.Game.SceneUtilities;

/// <summary>Holds a text set in the scene; nothing reads it.</summary>
public sealed class Test : Behaviour
{
    public string? testStr;
}
