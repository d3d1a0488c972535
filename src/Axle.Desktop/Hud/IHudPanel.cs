using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>One part of the heads-up display, drawn every frame over the scene and the GUI.</summary>
internal interface IHudPanel
{
    void Draw(GameHost host, HudCanvas canvas);
}
