/*
 * Plays clips on an AnimationPlayer in a host stepped by fixed frame times, and checks the clip
 * state's time and the node's local pose. Door builds a node whose default clip is the one-second
 * "open" swing, so for that clip seconds and normalized time are the same number. A test fetches
 * the AnimationState by clip name, may set Speed and NormalizedTime, calls Play and then runs
 * frames. Play goes on from the time and speed it finds, which is what allows a clip to be
 * reversed or restarted midway.
 */
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Animation;

public class AnimationPlayerTests
{
    private static readonly Vec3 Closed = new(0f, 0f, 0f);
    private static readonly Vec3 Open = new(2f, 0f, 0f);

    /// <summary>A 1-second door swing: 2 units along x and 90 degrees about y.</summary>
    private static AnimationClip Swing(string name = "open") => new(name,
    [
        new AnimationKey(0f, Closed, Quat.Identity),
        new AnimationKey(1f, Open, Quat.Euler(0f, 90f, 0f)),
    ]);

    /// <summary>
    /// The player is assigned inside the scene callback, which has run by the time TestHost.Create
    /// returns, so the null never reaches a test.
    /// </summary>
    private static (GameHost Host, AnimationPlayer Player) Door(params AnimationClip[] more)
    {
        AnimationPlayer player = null!;
        GameHost host = TestHost.Create(s =>
        {
            player = s.CreateNode("door").AddComponent<AnimationPlayer>();
            player.DefaultClip = Swing();
            foreach (AnimationClip clip in more)
            {
                player.AddClip(clip);
            }
        });
        return (host, player);
    }

    [Fact]
    public void ForwardToTheEnd_StopsWithTimeBackAtZero_AndKeepsTheEndPose()
    {
        var (host, player) = Door();
        AnimationState state = player["open"]!;
        Assert.True(player.Play());
        host.Run(10, 0.05f);
        Assert.True(state.IsPlaying);
        Assert.Equal(0.5f, state.NormalizedTime, 4);
        Assert.Equal(new Vec3(1f, 0f, 0f), player.Transform.LocalPosition);

        // Eleven frames bring the sum to 1.05 s, one frame more than needed, so rounding in the
        // added steps cannot leave the clip just short of its end.
        host.Run(11, 0.05f);
        Assert.False(state.IsPlaying);
        Assert.Equal(0f, state.NormalizedTime);
        Assert.Equal(Open, player.Transform.LocalPosition);
        Assert.Equal(Quat.Euler(0f, 90f, 0f), player.Transform.LocalRotation);

        // The time now reads 0, which is the closed pose; further frames must not apply it to the
        // stopped clip's node.
        host.Run(5, 0.05f);
        Assert.Equal(Open, player.Transform.LocalPosition);
    }

    [Fact]
    public void BackwardFromTheEnd_StopsAtTheStartPose()
    {
        var (host, player) = Door();
        AnimationState state = player["open"]!;
        state.Speed = -2f;
        // A backward run has to be placed at the end first, because a fresh state stands at 0 and
        // would have nothing to run through. One frame then covers 0.25 * 2 = 0.5.
        state.NormalizedTime = 1f;
        player.Play();
        host.Run(1, 0.25f);
        Assert.Equal(0.5f, state.NormalizedTime, 4);
        Assert.Equal(new Vec3(1f, 0f, 0f), player.Transform.LocalPosition);
        host.Run(2, 0.25f);
        Assert.False(state.IsPlaying);
        Assert.Equal(0f, state.NormalizedTime);
        Assert.Equal(Closed, player.Transform.LocalPosition);
        Assert.Equal(Quat.Identity, player.Transform.LocalRotation);
    }

    [Fact]
    public void ReversingMidClip_RunsBackFromWhereItStands()
    {
        var (host, player) = Door();
        AnimationState state = player["open"]!;
        player.Play();
        host.Run(4, 0.1f);
        Assert.Equal(0.4f, state.NormalizedTime, 4);

        state.Speed = -1f;
        player.Play();
        host.Run(1, 0.1f);
        Assert.Equal(0.3f, state.NormalizedTime, 4);
        // At 0.3 of the clip x is 2 * 0.3 = 0.6 and the angle is 90 * 0.3 = 27 degrees.
        Assert.Equal(new Vec3(0.6f, 0f, 0f), player.Transform.LocalPosition);
        Assert.Equal(Quat.Euler(0f, 27f, 0f), player.Transform.LocalRotation);
        host.Run(3, 0.1f);
        // Four steps back from 0.4 bring the time to about zero with the clip still playing; only
        // the next frame, which goes past the start, stops it.
        Assert.True(state.IsPlaying);
        host.Run(1, 0.1f);
        Assert.False(state.IsPlaying);
        Assert.Equal(Closed, player.Transform.LocalPosition);
    }

    [Fact]
    public void ReopeningWhileClosing_JumpsToTheStartAndOpensAgain()
    {
        var (host, player) = Door();
        AnimationState state = player["open"]!;
        state.Speed = -1f;
        state.NormalizedTime = 1f;
        player.Play();
        host.Run(4, 0.1f);
        Assert.Equal(0.6f, state.NormalizedTime, 4);

        state.Speed = 1f;
        // Without this reset the clip would go on from 0.6 and stand at x = 1.4 after the next
        // frame instead of 0.2.
        state.NormalizedTime = 0f;
        player.Play();
        host.Run(1, 0.1f);
        Assert.Equal(0.1f, state.NormalizedTime, 4);
        Assert.Equal(new Vec3(0.2f, 0f, 0f), player.Transform.LocalPosition);
    }

    [Fact]
    public void Play_StopsTheOtherClips_AndUnknownNamesPlayNothing()
    {
        var lift = new AnimationClip("lift", [new AnimationKey(0f, Closed, Quat.Identity), new AnimationKey(2f, Vec3.Up, Quat.Identity)]);
        var (host, player) = Door(lift);
        player.Play("lift");
        host.Run(2, 0.1f);
        player.Play();
        Assert.False(player["lift"]!.IsPlaying);
        Assert.True(player["open"]!.IsPlaying);
        host.Run(2, 0.1f);
        // The lift lasts 2 s, so two frames of 0.1 s make 0.1. A clip stopped by another one keeps
        // its time, unlike one that reaches its end and goes back to 0.
        Assert.Equal(0.1f, player["lift"]!.NormalizedTime, 4);

        Assert.False(player.Play("missing"));
        Assert.True(player["open"]!.IsPlaying);
    }

    [Fact]
    public void NoDefaultClip_PlaysNothing()
    {
        AnimationPlayer player = null!;
        GameHost host = TestHost.Create(s => player = s.CreateNode("n").AddComponent<AnimationPlayer>());
        Assert.False(player.Play());
        // Asking for an unknown clip name gives null and does not throw.
        Assert.Null(player["open"]);
        host.Run(3, 0.1f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void AClipWithoutKeys_KeepsTimeAndMovesNothing()
    {
        AnimationPlayer player = null!;
        GameHost host = TestHost.Create(s =>
        {
            SceneNode node = s.CreateNode("n");
            node.Transform.LocalPosition = new Vec3(5f, 0f, 0f);
            player = node.AddComponent<AnimationPlayer>();
            // This clip has a length but no keys, so 0.2 s of 0.5 s gives a normalized time of 0.4
            // and there is no pose to apply. The node must therefore keep its x of 5.
            player.DefaultClip = new AnimationClip("wait", 0.5f);
        });
        player.Play();
        host.Run(2, 0.1f);
        Assert.Equal(0.4f, player["wait"]!.NormalizedTime, 4);
        host.Run(3, 0.1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vec3(5f, 0f, 0f), player.Transform.LocalPosition);
    }

    /// <summary>
    /// No keys, falling times, a negative time, NaN and infinity. NaN needs care because every
    /// ordering comparison with it is false, so a check like "time &lt; 0" lets it pass.
    /// </summary>
    public static TheoryData<AnimationKey[]> BadKeys => new()
    {
        Array.Empty<AnimationKey>(),
        new[] { new AnimationKey(1f, Vec3.Zero, Quat.Identity), new AnimationKey(0.5f, Vec3.Zero, Quat.Identity) },
        new[] { new AnimationKey(-1f, Vec3.Zero, Quat.Identity) },
        new[] { new AnimationKey(float.NaN, Vec3.Zero, Quat.Identity) },
        new[] { new AnimationKey(float.PositiveInfinity, Vec3.Zero, Quat.Identity) },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void BadKeys_AreRejectedWithTheClipName(AnimationKey[] keys)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the constructor may
        // throw a more specific one.
        ArgumentException e = Assert.ThrowsAny<ArgumentException>(() => new AnimationClip("swing", keys));
        Assert.Contains("swing", e.Message);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        var (host, player) = Door();
        // At this speed the one-second clip would take 1000 s, so it is still moving in every
        // measured frame; the last assertion confirms that an idle player was not measured.
        player["open"]!.Speed = 0.001f;
        player.Play();
        Assert.Equal(0, Allocation.DuringFrames(host));
        Assert.True(player.IsPlaying);
    }
}
