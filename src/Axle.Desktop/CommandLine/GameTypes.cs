using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Desktop.CommandLine;

/// <summary>What scene files of the game may name: the host's and the gameplay layer's types, and the host's named assets.</summary>
internal static class GameTypes
{
    public static TypeRegistry Registry { get; } = TypeRegistry.WithHost(typeof(Car_Controller).Assembly);

    public static NamedAssets Assets => NamedAssets.Standard();
}
