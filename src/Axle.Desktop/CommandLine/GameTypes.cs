using Axle.Game;
using Axle.Host;

namespace Axle.Desktop.CommandLine;

/// <summary>What scene files of the game may name: the host's and the gameplay layer's types and named assets.</summary>
internal static class GameTypes
{
    public static TypeRegistry Registry => GameContent.Types;

    public static NamedAssets Assets => GameContent.Assets();
}
