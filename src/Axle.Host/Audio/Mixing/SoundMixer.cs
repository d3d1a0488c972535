namespace Axle.Host;

/// <summary>
/// Mixes up to <see cref="Voices"/> voices into interleaved stereo at <see cref="OutputRate"/>, on whatever thread
/// the sound device calls it from. The frame says what each voice should play with <see cref="Set"/> and
/// <see cref="Publish"/>; <see cref="Render"/> reads the newest published set and keeps each voice's place in its
/// samples itself, so sound runs on however long the frames between two publishes are.
/// </summary>
/// <remarks>
/// Volume and pan glide across a block rather than jump, and a voice that stops fades out over that block, so
/// that no change clicks. Render allocates nothing, takes no lock and never throws for bad values.
/// </remarks>
public sealed class SoundMixer
{
    private const float MaxPitch = 16f;

    private readonly VoiceCommand[] pending;
    private readonly VoiceCommand[] held;
    private readonly LatestCommands latest;
    private readonly VoiceState[] states;

    public SoundMixer(int voices, int outputRate)
    {
        Voices = voices;
        OutputRate = outputRate;
        pending = new VoiceCommand[voices];
        held = new VoiceCommand[voices];
        latest = new LatestCommands(voices);
        states = new VoiceState[voices];
    }

    public int Voices { get; }
    public int OutputRate { get; }

    /// <summary>The frame's side: what voice <paramref name="voice"/> plays from the next publish on.</summary>
    public void Set(int voice, in VoiceCommand command) => pending[voice] = command;

    /// <summary>The frame's side: hands every voice's command to the sound thread at once.</summary>
    public void Publish() => latest.Publish(pending);

    /// <summary>The frame's side: every voice fades out and keeps its place until the next <see cref="Publish"/>.</summary>
    public void PublishHeld()
    {
        for (int v = 0; v < held.Length; v++)
        {
            held[v] = pending[v] with { Playing = false };
        }
        latest.Publish(held);
    }

    /// <summary>The sound thread's side: writes <paramref name="frames"/> stereo frames into <paramref name="output"/>.</summary>
    public void Render(Span<float> output, int frames)
    {
        Span<float> block = output[..(frames * 2)];
        block.Clear();
        VoiceCommand[] commands = latest.Take();
        for (int v = 0; v < states.Length; v++)
        {
            Mix(ref states[v], commands[v], block, frames);
        }
        for (int i = 0; i < block.Length; i++)
        {
            block[i] = Math.Clamp(block[i], -1f, 1f);
        }
    }

    private void Mix(ref VoiceState state, in VoiceCommand command, Span<float> block, int frames)
    {
        if (command.Owner != state.Owner || command.Samples != state.Samples)
        {
            state = new VoiceState { Owner = command.Owner, Samples = command.Samples, Start = command.Start - 1 };
        }
        bool sounding = command.Playing && command.Samples is { Length: > 0 } && command.SampleRate > 0;
        if (sounding && command.Start != state.Start)
        {
            state.Position = 0.0;
            state.Ended = false;
            state.Start = command.Start;
            if (!state.Audible)
            {
                (state.Left, state.Right) = Gains(command);
            }
        }
        (float left, float right) = sounding && !state.Ended ? Gains(command) : (0f, 0f);
        if (!state.Audible && left == 0f && right == 0f)
        {
            return;
        }
        float[] samples = state.Samples!;
        double step = Math.Clamp(float.IsFinite(command.Pitch) ? command.Pitch : 1f, 0f, MaxPitch) * command.SampleRate / OutputRate;
        float startLeft = state.Left, startRight = state.Right;
        float inverse = 1f / frames;
        for (int i = 0; i < frames && !state.Ended; i++)
        {
            float t = (i + 1) * inverse;
            float sample = Sample(samples, state.Position, command.Loop);
            block[2 * i] += sample * (startLeft + (left - startLeft) * t);
            block[2 * i + 1] += sample * (startRight + (right - startRight) * t);
            state.Position += step;
            if (state.Position >= samples.Length)
            {
                if (command.Loop)
                {
                    state.Position %= samples.Length;
                }
                else
                {
                    state.Ended = true;
                }
            }
        }
        state.Left = state.Ended ? 0f : left;
        state.Right = state.Ended ? 0f : right;
    }

    /// <summary>The clip between two samples; a looping clip is read straight across its seam, one that ends runs into silence.</summary>
    private static float Sample(float[] samples, double position, bool loop)
    {
        int i = (int)position;
        float fraction = (float)(position - i);
        float a = samples[i];
        float b = i + 1 < samples.Length ? samples[i + 1] : loop ? samples[0] : 0f;
        return a + (b - a) * fraction;
    }

    /// <summary>Left and right gains: the volume shared out by a constant-power pan.</summary>
    private static (float Left, float Right) Gains(in VoiceCommand command)
    {
        float volume = float.IsFinite(command.Volume) ? Math.Max(command.Volume, 0f) : 0f;
        float pan = float.IsFinite(command.Pan) ? Math.Clamp(command.Pan, -1f, 1f) : 0f;
        float angle = (pan + 1f) * MathF.PI / 4f;
        return (volume * MathF.Cos(angle), volume * MathF.Sin(angle));
    }

    /// <summary>Where the sound thread is in one voice, and the gains it last played at.</summary>
    private struct VoiceState
    {
        public int Owner;
        public float[]? Samples;
        public int Start;
        public double Position;
        public bool Ended;
        public float Left;
        public float Right;

        public readonly bool Audible => Left != 0f || Right != 0f;
    }
}
