using Axle.Game.Sounds;
using Axle.Host;

namespace Axle.Game;

/// <summary>
/// What the game's scene files may name beyond the host's own: the gameplay component types and the game's
/// synthesized sounds. The window, the tests and the bench all load the game's scenes through this.
/// </summary>
public static class GameContent
{
    public static TypeRegistry Types { get; } = TypeRegistry.WithHost(SceneTypes.Catalog);

    /// <summary>The host's named assets (the primitive meshes) with the game's sound clips.</summary>
    public static NamedAssets Assets() => NamedAssets.Standard().Add(SoundClips.Find);
}
