using Axle.Desktop.Tests.Window;
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Desktop.Tests.Hud;

[Collection(WindowTests.Name)]
public class DrivingGaugesTests
{
    /// <summary>The demo view with a car whose controller and engine audio only hold the values the gauges read.</summary>
    private static Action<Scene> WithCar(bool driven) => scene =>
    {
        DemoScene.Build(scene);
        SceneNode node = scene.CreateNode("Car");
        Car_Controller car = node.AddComponent<Car_Controller>();
        car.canControl = driven;
        car.currentSpeed = 42f;
        VehicleAudio audio = node.AddComponent<VehicleAudio>();
        audio.Enabled = false;
        audio.Revs = 0.8f;
    };

    [WindowFact]
    public void TheGaugesWithTheirRevsBarShowInTheLowerRightOnlyWhileTheCarIsDriven()
    {
        Frame parked = Frame.Render(WithCar(driven: false));
        Frame driving = Frame.Render(WithCar(driven: true));
        Assert.Equal(0, AmberPixelsInTheRevsBarRow(parked));
        // The bar, drawn at the HUD's smallest scale in this small window, is about 125 by 7 pixels, filled to 0.8.
        Assert.True(AmberPixelsInTheRevsBarRow(driving) > 500, $"{AmberPixelsInTheRevsBarRow(driving)} amber pixels");
    }

    private static int AmberPixelsInTheRevsBarRow(Frame frame)
    {
        int count = 0;
        for (int y = frame.Height - 36; y < frame.Height - 16; y++)
        {
            for (int x = frame.Width / 4; x < frame.Width; x++)
            {
                (byte r, byte g, byte b) = frame[x, y];
                count += r > 220 && g > 160 && g < 225 && b < 110 ? 1 : 0;
            }
        }
        return count;
    }
}
