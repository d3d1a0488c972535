using Axle.Host;

namespace Axle.Testing;

/// <summary>A host with one scene built in code, loaded and ready to step.</summary>
public static class TestHost
{
    /// <summary>The frame time most tests step at.</summary>
    public const float Dt = 0.02f;

    public static GameHost Create(Action<Scene> build, PreferenceStore? preferences = null, bool hasWindow = false)
    {
        var host = new GameHost(new CodeSceneSource().Add("test", build), preferences, hasWindow);
        host.LoadScene("test");
        return host;
    }

    /// <summary>A host whose scene <paramref name="build"/> makes, with what the builder returned (a car, a prop).</summary>
    public static (GameHost Host, T Built) Build<T>(Func<Scene, T> build)
    {
        T built = default!;
        GameHost host = Create(scene => { built = build(scene); });
        return (host, built);
    }
}
