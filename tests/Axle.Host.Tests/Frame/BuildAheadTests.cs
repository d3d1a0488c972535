/*
 * Checks scenes that are built before a load asks for them. BuildAhead builds one beside the
 * current scene and KeepForNextLoad stores it; a load of that name in the next frame takes it, and
 * otherwise it is unloaded. Host counts the builds of each scene and writes a log line per town
 * build, so tests can tell a scene taken over from one built anew.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class BuildAheadTests
{
    /// <summary>A host over scenes "town" (whose first frame reloads it when <paramref name="reloadAtFrame"/> says so) and "other"; counts the builds of each.</summary>
    private static (GameHost Host, Dictionary<string, int> Builds) Host(Func<int, bool> reloadAtFrame)
    {
        var builds = new Dictionary<string, int> { ["town"] = 0, ["other"] = 0 };
        GameHost? host = null;
        var source = new CodeSceneSource()
            .Add("town", s =>
            {
                builds["town"]++;
                s.Host.Log.Write("town built");
                Probe probe = s.CreateNode("Reloader").AddComponent<Probe>();
                probe.OnUpdate = p =>
                {
                    if (reloadAtFrame(p.Host.Time.FrameCount))
                    {
                        p.Host.Application.LoadScene("town");
                    }
                };
            })
            .Add("other", s =>
            {
                builds["other"]++;
                s.CreateNode("Other");
            });
        host = new GameHost(source);
        host.LoadScene("town");
        return (host, builds);
    }

    /// <summary>
    /// Only for scenes that can be built: BuildAhead returns null for others, and the ! would let
    /// that null through.
    /// </summary>
    private static Scene Keep(GameHost host, string name)
    {
        GameHost.BuiltScene built = host.BuildAhead(name)!;
        host.KeepForNextLoad(built);
        return built.Scene;
    }

    [Fact]
    public void TheFirstFramesReloadTakesTheSceneBuiltAhead_NotStartedBeforeIt_AndWritesTheLinesItsBuildingHeld()
    {
        (GameHost host, Dictionary<string, int> builds) = Host(frame => frame == 1);
        Scene ahead = Keep(host, "town");
        Probe waiting = (Probe)ahead.Roots[0].Components[^1];
        // Town has been built twice by now, but the second build's line is held back until its
        // scene is taken.
        Assert.Single(host.Log.Lines, "town built");
        host.Frame(0.02f);

        Assert.Same(ahead, host.Scene);
        Assert.Equal(2, builds["town"]);
        Assert.Equal(["town built", "town built"], host.Log.Lines);
        // The scene taken over in this frame gets its Start only in the next one, so building
        // ahead must not run it early.
        Assert.Equal(0, waiting.Starts);
        host.Frame(0.02f);
        Assert.Equal(1, waiting.Starts);
        Assert.False(ahead.Roots[0].IsDestroyed);
    }

    /// <summary>
    /// In the first case, frame 1 passes without a load and the kept scene is dropped, so the load
    /// in frame 5 builds town a third time. In the second, loading "other" in frame 1 drops it at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("no load in the next frame", "town", 5)]
    [InlineData("another scene loaded", "other", 1)]
    public void ASceneBuiltAheadAndNotTaken_IsUnloadedWithItsLines_AndTheLoadBuildsAnew(string _, string loaded, int loadAtFrame)
    {
        (GameHost host, Dictionary<string, int> builds) = Host(_ => false);
        Scene ahead = Keep(host, "town");
        SceneNode aheadRoot = ahead.Roots[0];
        int townBuilds = builds["town"];
        for (int frame = 1; frame <= loadAtFrame; frame++)
        {
            if (frame == loadAtFrame)
            {
                host.Application.LoadScene(loaded);
            }
            host.Frame(0.02f);
        }

        Assert.True(aheadRoot.IsDestroyed);
        Assert.NotSame(ahead, host.Scene);
        Assert.Equal(loaded, host.Scene.Name);
        Assert.Equal(townBuilds + (loaded == "town" ? 1 : 0), builds["town"]);
        Assert.Equal(loaded == "other" ? 1 : 0, builds["other"]);
        // The dropped scene's held line never appears: loading town gives the first build's line
        // and the new one's, loading "other" only the first.
        Assert.Equal(loaded == "town" ? 2 : 1, host.Log.Lines.Count(l => l == "town built"));
    }

    [Fact]
    public void ASceneThatCannotBeBuiltAhead_IsLeftToTheLoad_WhichReportsWhy()
    {
        (GameHost host, _) = Host(_ => false);
        Scene before = host.Scene;

        // A failed build ahead gives null and doesn't throw; the later LoadScene throws with the
        // name. The current scene stays in place both times.
        Assert.Null(host.BuildAhead("missing"));
        Assert.Same(before, host.Scene);
        SceneLoadException e = Assert.Throws<SceneLoadException>(() => host.LoadScene("missing"));
        Assert.Contains("missing", e.Message);
        Assert.Same(before, host.Scene);
    }
}
