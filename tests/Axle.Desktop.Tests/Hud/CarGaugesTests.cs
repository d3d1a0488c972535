/*
 * Checks what CarGauges reads from a scene: whether a car is being driven, and its speed, gear,
 * reverse sign and revs. Each test loads a scene with one car through the Car helper, sets the
 * fields by hand and calls TryRead with no frame run in between, so the reading comes from exactly
 * those values.
 */
using Axle.Desktop.Hud;
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Desktop.Tests.Hud;

public class CarGaugesTests
{
    private static (GameHost Host, Car_Controller Car) Car(bool withAudio)
    {
        Car_Controller car = null!;
        var host = new GameHost(new CodeSceneSource().Add("t", scene =>
        {
            SceneNode node = scene.CreateNode("Car");
            car = node.AddComponent<Car_Controller>();
            if (withAudio)
            {
                node.AddComponent<VehicleAudio>();
            }
        }));
        // The scene callback has run by the time this load returns, so car is set. A later load
        // builds another car, while the caller's tuple keeps this one.
        host.LoadScene("t");
        return (host, car);
    }

    [Fact]
    public void GaugesShowOnlyWhileTheCarIsDriven()
    {
        (GameHost host, Car_Controller car) = Car(withAudio: true);
        var gauges = new CarGauges();
        Assert.False(gauges.TryRead(host.Scene, out _));
        car.canControl = true;
        Assert.True(gauges.TryRead(host.Scene, out _));
        // canControl is not cleared first, so the false reading has to come from the car being
        // gone.
        car.Node.Destroy();
        Assert.False(gauges.TryRead(host.Scene, out _));
    }

    /// <summary>
    /// 61.6 mph shows as 62, and gear index 4 as 5. The second and third rows both set the
    /// reversing flag, but R shows at 8 mph and not at 0.4.
    /// </summary>
    [Theory]
    [InlineData(61.6f, false, 4, 0.55f, 62, 5, false)]
    [InlineData(0.4f, true, 0, 0f, 0, 1, false)]
    [InlineData(8f, true, 0, 0.2f, 8, 1, true)]
    [InlineData(200f, false, 19, 1.3f, 200, 20, false)]
    public void SpeedIsWholeMphTheGearCountsFrom1AndRShowsWhileRollingBackwards(
        float mph, bool reversing, int gear, float revs, int shownMph, int shownGear, bool shownReversing)
    {
        (GameHost host, Car_Controller car) = Car(withAudio: true);
        car.canControl = true;
        car.currentSpeed = mph;
        car.isReversing = reversing;
        VehicleAudio audio = car.GetComponent<VehicleAudio>()!;
        audio.currentGear = gear;
        audio.Revs = revs;
        Assert.True(new CarGauges().TryRead(host.Scene, out GaugeReading reading));
        // Revs are capped at 1, so the last row's 1.3 is expected as 1.
        Assert.Equal(new GaugeReading(shownMph, shownGear, shownReversing, Math.Min(revs, 1f), true), reading);
    }

    [Fact]
    public void WithoutEngineAudioTheGaugesShowTheControllerGearAndNoRevs()
    {
        (GameHost host, Car_Controller car) = Car(withAudio: false);
        car.canControl = true;
        car.currentGear = 2;
        Assert.True(new CarGauges().TryRead(host.Scene, out GaugeReading reading));
        Assert.Equal((3, false), (reading.Gear, reading.HasRevs));
    }

    [Fact]
    public void AReloadedSceneIsReadFromItsNewCar()
    {
        (GameHost host, Car_Controller first) = Car(withAudio: true);
        first.canControl = true;
        // One CarGauges is kept across the reload, and the first car keeps canControl set, so
        // gauges still reading the old car would wrongly succeed after the load.
        var gauges = new CarGauges();
        Assert.True(gauges.TryRead(host.Scene, out _));
        host.LoadScene("t");
        Assert.False(gauges.TryRead(host.Scene, out _));
        host.Scene.FindFirst<Car_Controller>()!.canControl = true;
        Assert.True(gauges.TryRead(host.Scene, out _));
    }
}
