using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>What the F key does right now, as the prompt shows it: get in at the car, get out while driving, else nothing.</summary>
internal sealed class EnterExitPrompt
{
    public const string GetIn = "Press F to get in";
    public const string GetOut = "Press F to get out";

    private Scene? scene;
    private GameManager? manager;

    /// <summary>The prompt for <paramref name="current"/>, or null when F does nothing. The manager is looked up once per scene.</summary>
    public string? Text(Scene current)
    {
        if (current != scene)
        {
            scene = current;
            manager = current.FindFirst<GameManager>();
        }
        if (!manager.Exists())
        {
            return null;
        }
        if (manager.canEnter)
        {
            return GetIn;
        }
        return manager.Entered ? GetOut : null;
    }
}
