/*
 * Checks that EnterExitPrompt works out its text from the scene it is handed at each call, by
 * changing a GameManager's state, or the scene itself, between calls.
 */
using Axle.Desktop.Hud;
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Desktop.Tests.Hud;

public class EnterExitPromptTests
{
    private static (GameHost Host, GameManager Manager) Manager()
    {
        GameManager manager = null!;
        // The build callback assigns the manager, so it stays null until LoadScene has run.
        var host = new GameHost(new CodeSceneSource().Add("t", scene => manager = scene.CreateNode("GameManager").AddComponent<GameManager>()));
        host.LoadScene("t");
        return (host, manager);
    }

    [Fact]
    public void PromptFollowsTheManagersState()
    {
        (GameHost host, GameManager manager) = Manager();
        var prompt = new EnterExitPrompt();
        Assert.Null(prompt.Text(host.Scene));
        manager.canEnter = true;
        Assert.Equal("Press F to get in", prompt.Text(host.Scene));
    }

    [Fact]
    public void ASceneWithoutAManagerShowsNothingAndAReloadFindsTheNewOne()
    {
        var prompt = new EnterExitPrompt();
        var empty = new GameHost(new CodeSceneSource().Add("t", _ => { }));
        empty.LoadScene("t");
        Assert.Null(prompt.Text(empty.Scene));

        (GameHost host, GameManager manager) = Manager();
        // The same prompt moves on to a second host, so having found no manager before must not
        // stick.
        manager.canEnter = true;
        Assert.Equal(EnterExitPrompt.GetIn, prompt.Text(host.Scene));
        // The destroyed manager's canEnter is still true, so a prompt that held on to it would
        // keep showing text.
        manager.Node.Destroy();
        Assert.Null(prompt.Text(host.Scene));
    }
}
