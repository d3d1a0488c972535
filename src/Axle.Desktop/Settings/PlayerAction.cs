using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>Where an action works: in every scene, or only in the town or the showcase.</summary>
public enum ActionScene
{
    Everywhere,
    Town,
    Showcase,
}

public static class ActionScenes
{
    /// <summary>Whether what belongs to <paramref name="scene"/> works in the scene of this name (a scene of another name gets everything).</summary>
    public static bool WorksIn(this ActionScene scene, string sceneName) => scene switch
    {
        ActionScene.Town => sceneName != PlayerActions.ShowcaseScene,
        ActionScene.Showcase => sceneName != PlayerActions.TownScene,
        _ => true,
    };
}

/// <summary>
/// One thing the player can do with a key or a gamepad button. The game reads it as <see cref="GameKey"/> (the key
/// the gameplay asks for) or as a push of <see cref="Axis"/> by <see cref="AxisSign"/>; the player's binding says
/// which key and button stand for it. <see cref="Id"/> names it in the preference file and never changes.
/// </summary>
public sealed record PlayerAction(
    string Id,
    string Label,
    ActionScene Scene,
    Key DefaultKey,
    PadButton DefaultPad,
    Key GameKey = Key.None,
    string? Axis = null,
    float AxisSign = 0f)
{
    /// <summary>Whether the action can be done in the scene of this name (a scene of another name gets every action).</summary>
    public bool WorksIn(string sceneName) => Scene.WorksIn(sceneName);

    /// <summary>Whether the two actions can be wanted in the same scene, so one key for both is a conflict.</summary>
    public bool SharesASceneWith(PlayerAction other) =>
        Scene == ActionScene.Everywhere || other.Scene == ActionScene.Everywhere || Scene == other.Scene;
}
