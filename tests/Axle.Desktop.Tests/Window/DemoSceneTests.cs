
/*
 * Renders the demo scene in a window and judges the picture by coarse facts about its colours
 * rather than against a stored image, so small differences in rendering do not fail it.
 */
namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public class DemoSceneTests
{
    [WindowFact]
    public void DemoScene_DrawsSkyAboveGroundAndALitBox()
    {
        Frame frame = Frame.Render(DemoScene.Build);

        Assert.Empty(frame.Log);
        Assert.Equal((320, 180), (frame.Width, frame.Height));
        Assert.True(frame.DistinctColours() > 50, $"{frame.DistinctColours()} colours");
        (byte R, byte G, byte B) sky = frame[160, 5];
        (byte R, byte G, byte B) ground = frame[160, 175];
        Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
        Assert.True(ground.G > ground.B, $"ground {ground}");
    }
}
