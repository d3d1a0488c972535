using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>A visual wheel given its pose by <see cref="PhysicsWheel.ShowPose"/> stands where <see cref="PhysicsWheel.GetWorldPose"/> says.</summary>
public class WheelShownPoseTests
{
    /// <summary>
    /// A turned, scaled body with a turned, scaled group of wheels; the visual hangs from the body's node, from a
    /// turned and scaled node under it, from a root node, or from a node two levels down. The wheel is steered and
    /// spinning, and its node is moved in the last frame before the pose is shown.
    /// </summary>
    [Theory]
    [InlineData("body", false)]
    [InlineData("below", false)]
    [InlineData("root", false)]
    [InlineData("deeper", false)]
    [InlineData("body", true)]
    [InlineData("below", true)]
    public void ShownPose_IsTheWheelsWorldPose_WhereverTheVisualHangs(string hangsFrom, bool nodeJustMoved)
    {
        PhysicsWheel wheel = null!;
        Transform shown = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            SceneNode car = s.CreateNode("Car");
            car.Transform.Position = new Vec3(3f, 0.6f, -2f);
            car.Transform.Rotation = Quat.AngleAxis(30f, Vec3.Up) * Quat.AngleAxis(4f, Vec3.Right);
            car.Transform.LocalScale = new Vec3(1.2f, 0.9f, 1.1f);
            car.AddComponent<Body>().IsKinematic = true;
            SceneNode group = s.CreateNode("Wheels", car);
            group.Transform.LocalPosition = new Vec3(0.1f, 0.05f, -0.2f);
            group.Transform.LocalRotation = Quat.AngleAxis(10f, Vec3.Up);
            SceneNode node = s.CreateNode("FL", group);
            node.Transform.LocalPosition = new Vec3(-0.8f, 0f, 1.3f);
            wheel = node.AddComponent<PhysicsWheel>();
            wheel.Radius = 0.35f;
            wheel.SteerAngle = 18f;
            wheel.MotorTorque = 40f;
            SceneNode models = s.CreateNode("Models", car);
            models.Transform.LocalPosition = new Vec3(0.3f, -0.1f, 0.2f);
            models.Transform.LocalRotation = Quat.AngleAxis(-25f, Vec3.Up) * Quat.AngleAxis(7f, Vec3.Forward);
            models.Transform.LocalScale = new Vec3(0.8f, 1.3f, 1f);
            SceneNode parent = hangsFrom switch
            {
                "body" => car,
                "below" => models,
                "deeper" => s.CreateNode("Inner", models),
                _ => s.CreateNode("Elsewhere"),
            };
            shown = s.CreateNode("Shown", parent).Transform;
        });
        host.Run(20, 0.02f);
        if (nodeJustMoved)
        {
            wheel.Transform.LocalPosition = new Vec3(-0.7f, 0.02f, 1.1f);
        }

        wheel.ShowPose(shown);

        wheel.GetWorldPose(out Vec3 position, out Quat rotation);
        Assert.True((shown.Position - position).Length < 1e-4f, $"shown at {shown.Position}, the wheel at {position}");
        Assert.True(MathF.Abs(Quat.Dot(shown.Rotation, rotation)) > 1f - 1e-6f, $"shown turned {shown.Rotation}, the wheel {rotation}");
    }
}
