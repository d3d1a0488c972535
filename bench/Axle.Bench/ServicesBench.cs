using System.Diagnostics;
using Axle.Game.Sounds;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Headless frame cost of the host's services: 50 dust emitters at 100 particles a second, 50 positioned sound
/// sources (half of them one-shots replayed whenever they end) and 50 door swings played back and forth, heard
/// and seen from one camera. Prints the time and managed bytes per frame. Usage: services [FRAMES]
/// </summary>
internal static class ServicesBench
{
    private const int Count = 50;
    private const int WarmUpFrames = 100;
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5000;
        var host = new GameHost(new CodeSceneSource().Add("services", Build));
        host.LoadScene("services");
        FrameProfile.WarmUp(() => host.Frame(FrameTime), WarmUpFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Run(frames, FrameTime);
        double micros = clock.Elapsed.TotalMicroseconds / frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int particles = 0;
        var emitters = new List<ParticleEmitter>();
        foreach (SceneNode root in host.Scene.Roots)
        {
            root.GetComponentsInChildren(emitters);
        }
        foreach (ParticleEmitter e in emitters)
        {
            particles += e.ParticleCount;
        }
        Console.WriteLine($"services: {micros:0.0} µs per frame over {frames} frames, {(double)bytes / frames:0.#} bytes allocated per frame, {particles} live particles");
        return 0;
    }

    private static void Build(Scene scene)
    {
        scene.CreateNode("Camera").AddComponent<Camera>();
        var swing = new AnimationClip("open", [new AnimationKey(0f, Vec3.Zero, Quat.Identity), new AnimationKey(1f, Vec3.Right, Quat.Euler(0f, 90f, 0f))]);
        for (int i = 0; i < Count; i++)
        {
            SceneNode node = scene.CreateNode($"Prop{i}");
            node.Transform.Position = new Vec3(i % 10 * 4f - 18f, 0f, i / 10 * 4f + 5f);
            ParticleEmitter dust = node.AddComponent<ParticleEmitter>();
            dust.EmissionRate = 100f;
            dust.GravityScale = 0.1f;
            dust.Seed = i + 1;
            SoundSource sound = node.AddComponent<SoundSource>();
            sound.Clip = i % 2 == 0 ? SoundClips.Engine : SoundClips.GearShift;
            sound.Loop = i % 2 == 0;
            sound.SpatialBlend = 1f;
            AnimationPlayer player = node.AddComponent<AnimationPlayer>();
            player.DefaultClip = swing;
            node.AddComponent<Replayer>();
        }
    }

    /// <summary>Replays the node's sound when it has ended and swings its door the other way when it stops.</summary>
    private sealed class Replayer : Behaviour
    {
        private SoundSource? sound;
        private AnimationPlayer? player;

        protected internal override void Start()
        {
            sound = GetComponent<SoundSource>();
            player = GetComponent<AnimationPlayer>();
        }

        protected internal override void Update()
        {
            if (!sound!.IsPlaying)
            {
                sound.Play();
            }
            if (!player!.IsPlaying)
            {
                AnimationState state = player["open"]!;
                state.Speed = -state.Speed;
                state.NormalizedTime = state.Speed > 0f ? 0f : 1f;
                player.Play();
            }
        }
    }
}
