/*
 * Renders the demo scene twice, differing only in the manager's canEnter, and compares pixels:
 * amber letters must appear, and the area behind them must darken, only in the frame where it is
 * true.
 */
using Axle.Desktop.Tests.Window;
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Desktop.Tests.Hud;

[Collection(WindowTests.Name)]
public class PromptPanelTests
{
    private static Action<Scene> AtTheCar(bool canEnter) => scene =>
    {
        DemoScene.Build(scene);
        scene.CreateNode("Car").Tag = "Car";
        scene.CreateNode("Player").Tag = "Player";
        scene.CreateNode("GameManager").AddComponent<GameManager>().canEnter = canEnter;
    };

    [WindowFact]
    public void TheGetInPromptShowsInTheUpperMiddleOnlyWhileFWouldGetIn()
    {
        Frame away = Frame.Render(AtTheCar(false));
        Frame atCar = Frame.Render(AtTheCar(true));
        // The prompt's amber letters on a dark panel, a fifth of the height below the top edge.
        Assert.Equal(0, AmberPixels(away));
        Assert.True(AmberPixels(atCar) > 50, $"{AmberPixels(atCar)} amber pixels");
        // Both frames are measured over the same region, so the scenery cancels out and the drop
        // in brightness comes from the panel.
        double before = away.Brightness(120, 31, 80, 10), after = atCar.Brightness(120, 31, 80, 10);
        Assert.True(after < before - 20, $"panel behind the prompt: {before:0} without, {after:0} with");
    }

    private static int AmberPixels(Frame frame)
    {
        int count = 0;
        for (int y = 6; y < 66; y++)
        {
            for (int x = 110; x < 210; x++)
            {
                (byte r, byte g, byte b) = frame[x, y];
                // Amber means strong red, fairly strong green and weak blue; the upper limit on
                // green keeps out pure yellow.
                count += r > 220 && g > 160 && g < 225 && b < 110 ? 1 : 0;
            }
        }
        return count;
    }
}
