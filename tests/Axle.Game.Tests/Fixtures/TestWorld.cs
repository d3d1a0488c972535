using Axle.Host;

namespace Axle.Game.Tests.Fixtures;

/// <summary>A host with one scene built in code, loaded and ready to step; and the ground to stand things on.</summary>
internal static class TestWorld
{
    public const float Dt = 0.02f;

    public static GameHost Create(Action<Scene> build)
    {
        var host = new GameHost(new CodeSceneSource().Add("t", build));
        host.LoadScene("t");
        return host;
    }

    /// <summary>A host whose scene <paramref name="build"/> makes, with what the builder returned (a car, a prop).</summary>
    public static (GameHost Host, T Built) Build<T>(Func<Scene, T> build)
    {
        T built = default!;
        GameHost host = Create(scene => { built = build(scene); });
        return (host, built);
    }

    /// <summary>A static flat slab whose top face is the plane y = 0.</summary>
    public static SceneNode Ground(Scene scene, float size = 2000f)
    {
        SceneNode ground = scene.CreateNode("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(size, 1f, size);
        return ground;
    }
}
