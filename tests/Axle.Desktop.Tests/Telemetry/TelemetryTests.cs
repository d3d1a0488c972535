/*
 * Checks the JSON lines telemetry writes for a running host, and which watch texts are accepted.
 * Host() builds a car whose Gauge changes by known steps each frame, and Writer() parses the
 * watches and writes to memory, so tests can compare whole lines. A frame must be run before
 * WriteFrame, which records the host's state at that moment. Watches are parsed once but looked up
 * again as scenes change, and a missing node or component gives null. The last test checks that
 * steady writing allocates nothing.
 */
using System.Text;
using Axle.Desktop.Telemetry;
using Axle.Host;

namespace Axle.Desktop.Tests.Telemetry;

public enum Gear
{
    Neutral,
    First,
}

/// <summary>A behaviour with public and private state of the kinds telemetry writes.</summary>
public sealed class Gauge : Behaviour
{
    public float speed;
    public Gear gear;
    public float[] history = [1f, 2.5f];
    public Light? lamp;
    public string? note;
    /// <summary>
    /// Private, like drift below, to show that a watch reaches fields that other code can't read.
    /// </summary>
    private int ticks;
    private Vec3 drift;

    /// <summary>
    /// Gives values easy to foresee. After the first frame: ticks 1, speed 0.5, drift (1, 0, -1),
    /// Neutral. After the second: ticks 2, speed 1, drift (2, 0, -2), First.
    /// </summary>
    protected override void Update()
    {
        ticks++;
        speed += 0.5f;
        drift = new Vec3(ticks, 0f, -ticks);
        gear = ticks > 1 ? Gear.First : Gear.Neutral;
    }

    /// <summary>
    /// Differs from the field by case alone, so a watch on Drift must find the property and one on
    /// drift the field.
    /// </summary>
    public Vec3 Drift => drift;
}

public sealed class TelemetryTests
{
    /// <summary>
    /// Resolves the component names in a watch: the host's own types plus those of the test
    /// catalogue, Gauge among them.
    /// </summary>
    private static readonly TypeRegistry Registry = TypeRegistry.WithHost(Axle.Desktop.Tests.SceneTypes.Catalog);

    /// <summary>
    /// The callbacks run when their scene is loaded, so loading "one" again builds a new car with a
    /// new Gauge.
    /// </summary>
    private static GameHost Host()
    {
        var scenes = new CodeSceneSource()
            .Add("one", scene =>
            {
                SceneNode car = scene.CreateNode("Car");
                car.Transform.Position = new Vec3(1, 2, 3);
                car.Transform.Rotation = Quat.Euler(0, 90, 0);
                Gauge gauge = car.AddComponent<Gauge>();
                gauge.lamp = scene.CreateNode("Lamp", car).AddComponent<Light>();
                Body body = car.AddComponent<Body>();
                body.Mass = 4f;
                // A kinematic body doesn't fall, which keeps the car at the (1, 2, 3) the expected
                // lines contain.
                body.IsKinematic = true;
            })
            .Add("two", scene => scene.CreateNode("Other"));
        var host = new GameHost(scenes);
        host.LoadScene("one");
        return host;
    }

    /// <summary>
    /// The stream is returned too, because the tests read it while the writer is still open.
    /// </summary>
    private static (TelemetryWriter Writer, MemoryStream Stream) Writer(params string[] watches)
    {
        var stream = new MemoryStream();
        return (new TelemetryWriter(stream, [.. watches.Select(w => Watch.Parse(w, Registry))]), stream);
    }

    private static string[] Lines(MemoryStream stream) => Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void EachFrame_WritesFrameTimeAndEveryWatch()
    {
        GameHost host = Host();
        (TelemetryWriter writer, MemoryStream stream) = Writer(
            "Car.position", "Car.rotation", "Car.active", "Car#Gauge.speed", "Car#Gauge.ticks", "Car#Gauge.drift", "Car#Gauge.gear",
            "Car#Gauge.history", "Car#Gauge.lamp", "Car#Gauge.note", "Car#Body.mass", "Car#Collider.IsTrigger", "Car/Lamp#Light.intensity");

        for (int i = 0; i < 2; i++)
        {
            // 0.25 is exact in binary, so the times print as 0.25 and 0.5 with no rounding tail.
            host.Frame(0.25f);
            writer.WriteFrame(host);
        }

        // The car has no collider, so that watch writes null, as does the unset note. The lamp is
        // a component and is written as its path, Car/Lamp#Light.
        string[] expected =
            [
                """{"frame":1,"time":0.25,"Car.position":[1,2,3],"Car.rotation":[0,90,0],"Car.active":true,"Car#Gauge.speed":0.5,"Car#Gauge.ticks":1,"Car#Gauge.drift":[1,0,-1],"Car#Gauge.gear":"Neutral","Car#Gauge.history":[1,2.5],"Car#Gauge.lamp":"Car/Lamp#Light","Car#Gauge.note":null,"Car#Body.mass":4,"Car#Collider.IsTrigger":null,"Car/Lamp#Light.intensity":1}""",
                """{"frame":2,"time":0.5,"Car.position":[1,2,3],"Car.rotation":[0,90,0],"Car.active":true,"Car#Gauge.speed":1,"Car#Gauge.ticks":2,"Car#Gauge.drift":[2,0,-2],"Car#Gauge.gear":"First","Car#Gauge.history":[1,2.5],"Car#Gauge.lamp":"Car/Lamp#Light","Car#Gauge.note":null,"Car#Body.mass":4,"Car#Collider.IsTrigger":null,"Car/Lamp#Light.intensity":1}""",
            ];
        string[] lines = Lines(stream);
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], lines[i]);
        }
    }

    [Fact]
    public void AbsentNodesAndComponents_WriteNull_AcrossASceneReloadAndBack()
    {
        GameHost host = Host();
        (TelemetryWriter writer, MemoryStream stream) = Writer("Car.position", "Car#Gauge.speed", "Other.active");

        host.Frame(0.1f);
        writer.WriteFrame(host);
        host.LoadScene("two");
        host.Frame(0.1f);
        writer.WriteFrame(host);
        host.LoadScene("one");
        host.Frame(0.1f);
        writer.WriteFrame(host);

        string[] lines = Lines(stream);
        Assert.Contains("\"Car.position\":[1,2,3],\"Car#Gauge.speed\":0.5,\"Other.active\":null", lines[0]);
        Assert.Contains("\"Car.position\":null,\"Car#Gauge.speed\":null,\"Other.active\":true", lines[1]);
        // Speed is 0.5 again, not 1: this is the host's third frame but the first of the rebuilt
        // Gauge. The same watch has picked up the new object.
        Assert.Contains("\"Car.position\":[1,2,3],\"Car#Gauge.speed\":0.5,\"Other.active\":null", lines[2]);
    }

    [Fact]
    public void ErrorLines_CarryTheirFrameAndNonFiniteNumbersAreStrings()
    {
        GameHost host = Host();
        // NaN + 0.5 is still NaN, so the value survives the Gauge's update. JSON has no such
        // number, hence the string "NaN".
        host.Scene.FindByPath("Car")!.GetComponent<Gauge>()!.speed = float.NaN;
        (TelemetryWriter writer, MemoryStream stream) = Writer("Car#Gauge.speed");

        host.Frame(0.1f);
        writer.WriteError(host.Time.FrameCount, "missing-reference error in Car#Gauge.Update: \"lamp\" <is> not set");
        writer.WriteFrame(host);

        // Quotes in the message are escaped while < and > stay readable. The time is the float 0.1
        // widened to a double.
        Assert.Equal(
            ["""{"frame":1,"error":"missing-reference error in Car#Gauge.Update: \"lamp\" <is> not set"}""", """{"frame":1,"time":0.10000000149011612,"Car#Gauge.speed":"NaN"}"""],
            Lines(stream));
    }

    [Theory]
    [InlineData("Car#Gauge.Drift")]
    [InlineData("Car#Body.Velocity")]
    [InlineData("Car#Body.velocity")]
    public void Members_AreFoundAsFieldsOrProperties(string watch) => Assert.Equal(watch, Watch.Parse(watch, Registry).Text);

    [Theory]
    [InlineData("Ball#Body.velocity")]
    [InlineData("Ball#Body.Velocity")]
    public void HostComponents_AreReadThroughTheirPublicPropertiesInEitherCase(string watch)
    {
        var host = new GameHost(new CodeSceneSource().Add("drop", scene =>
        {
            SceneNode ball = scene.CreateNode("Ball");
            ball.AddComponent<Body>();
            ball.AddComponent<SphereCollider>();
        }));
        host.LoadScene("drop");
        (TelemetryWriter writer, MemoryStream stream) = Writer(watch);
        // Ten frames of 0.02 give the ball 0.2 seconds of free fall, as the scene has no ground.
        host.Run(10, 0.02f);
        writer.WriteFrame(host);

        float falling = host.Scene.FindByPath("Ball")!.GetComponent<Body>()!.Velocity.Y;
        Assert.True(falling < -1f, $"the ball falls ({falling})");
        // The name appears just as the watch was written, in either case. Invariant formatting
        // keeps the decimal point on machines whose culture uses a comma.
        Assert.Contains(FormattableString.Invariant($",\"{watch}\":[0,{falling},0]"), Lines(stream)[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Gauge.Speed is refused although speed exists: a behaviour's members must match in case,
    /// unlike Body's velocity above. Body.Host is found but refused for its type.
    /// </summary>
    [Theory]
    [InlineData("Car#Gauge.Speed", "Gauge has no field or property 'Speed'")]
    [InlineData("Car#Gauge", "write NODE_PATH#Component.field")]
    [InlineData("Car#Gauge.", "write NODE_PATH#Component.field")]
    [InlineData("#Gauge.speed", "'' is not a node path")]
    [InlineData("Car//Lamp.position", "'Car//Lamp' is not a node path")]
    [InlineData("Car", "write NODE_PATH#Component.field, or NODE_PATH.position")]
    [InlineData("Car#Body.Host", "Body.Host is a GameHost, which telemetry cannot write")]
    public void BadWatch_IsRefusedBeforeTheRun(string watch, string expected)
    {
        var e = Assert.Throws<Axle.Desktop.CommandLine.UsageException>(() => Watch.Parse(watch, Registry));

        Assert.StartsWith($"--watch '{watch}': {expected}", e.Message);
    }

    [Fact]
    public void SteadyFrames_WriteWithoutAllocating()
    {
        GameHost host = Host();
        // Covers the kinds of value that could tempt a writer to allocate: vectors, an enum's
        // name, an array, a component's path and a node that doesn't exist.
        string[] watches = ["Car.position", "Car.rotation", "Car#Gauge.speed", "Car#Gauge.gear", "Car#Gauge.history", "Car#Body.velocity", "Car#Gauge.lamp", "Missing.active"];
        using var writer = new TelemetryWriter(Stream.Null, [.. watches.Select(w => Watch.Parse(w, Registry))]);
        // The warm-up is long enough for the runtime's tiered recompilation of the hot methods to have settled.
        Assert.Equal(0, Allocation.During(() => writer.WriteFrame(host), times: 100, warmUpTimes: 300));
    }
}
