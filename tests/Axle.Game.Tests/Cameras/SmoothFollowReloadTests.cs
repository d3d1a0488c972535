/*
 * Plays a fresh load through the reload it brings about and checks what reaches the sound output.
 * The scene builder runs once per load and adds its engine to a list, so index 0 is the discarded
 * scene's engine and index 1 the reloaded one's.
 */
using Axle.Game.Cameras;
using Axle.Game.Sounds;
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

/// <summary>The reload a fresh load makes: one frame of the first load, then the reloaded scene for good, heard once.</summary>
public class SmoothFollowReloadTests
{
    private sealed class HeardSounds : ISoundOutput
    {
        public List<(SoundSource Source, bool Playing, int Start)> Updates { get; } = [];

        public void Update(SoundSource source, in SoundMix mix) => Updates.Add((source, mix.Playing, mix.Start));

        public void Release(SoundSource source)
        {
        }
    }

    [Fact]
    public void AFreshLoadIsReplacedAfterItsFirstFrameAndOnlyTheReloadedEngineIsHeardStartingOnce()
    {
        var engines = new List<SoundSource>();
        var host = new GameHost(new CodeSceneSource().Add("town", scene =>
        {
            SceneNode view = scene.CreateNode("Main Camera");
            view.AddComponent<Camera>();
            view.AddComponent<SmoothFollow>();
            SceneNode player = scene.CreateNode("Player");
            player.Tag = "Player";
            player.AddComponent<Body>().IsKinematic = true;
            SoundSource engine = scene.CreateNode("Engine").AddComponent<SoundSource>();
            engine.Clip = SoundClips.Engine;
            engine.Loop = true;
            engines.Add(engine);
        }));
        var heard = new HeardSounds();
        host.Sound.Output = heard;
        host.LoadScene("town");

        host.Run(3, 0.02f);

        Assert.Equal(2, host.LoadCount);
        Assert.Equal(2, engines.Count);
        Assert.Equal(3, host.Time.FrameCount);
        // Three frames give two updates: the first load's engine is not passed on, and the start
        // count stays at 1, so the loop does not start over.
        Assert.Equal([(engines[1], true, 1), (engines[1], true, 1)], heard.Updates);
        // No marker was stored, so the first load writes 3 and reloads, and the second turns 3
        // into 7.
        Assert.Equal(7, host.Preferences.GetInt("Loaded"));
    }
}
