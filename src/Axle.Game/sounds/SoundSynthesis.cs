using Axle.Host;

namespace Axle.Game.Sounds;

/// <summary>The sample-level recipes behind <see cref="SoundClips"/>; all noise is seeded.</summary>
internal static partial class SoundSynthesis
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Eighty exhaust pulses a second (a four-stroke four-cylinder at 2400 rpm, so that the pitch range of the
    /// gearbox lands where small speakers still play the firing note), each a damped resonance of the exhaust,
    /// with a half-rate rumble and breathy noise that swells with every pulse. Pulses are written modulo
    /// the loop's length so that the tail of the last one runs into the start.
    /// </summary>
    public static float[] EngineLoop(int rate)
    {
        const int pulsesPerSecond = 80;
        var samples = new float[rate];
        var random = new SeededRandom(7);
        var envelope = new float[rate];
        int pulseLength = rate / 5;
        for (int k = 0; k < pulsesPerSecond; k++)
        {
            int start = k * rate / pulsesPerSecond;
            float strength = 0.75f + 0.25f * random.Next();
            float body = 140f + 15f * random.NextSigned();
            for (int i = 0; i < pulseLength; i++)
            {
                float t = (float)i / rate;
                // A millisecond's rise keeps each pulse, and the loop's seam, free of clicks.
                float decay = MathF.Exp(-t * 60f) * MathF.Min(t * 1000f, 1f);
                int at = (start + i) % rate;
                samples[at] += strength * decay * (MathF.Sin(Tau * body * t) + 0.45f * MathF.Sin(Tau * 2.7f * body * t));
                envelope[at] += strength * decay;
            }
        }
        float[] noise = CircularLowPass(Noise(rate, 11), 0.12f);
        for (int i = 0; i < rate; i++)
        {
            float t = (float)i / rate;
            samples[i] += 0.35f * MathF.Sin(Tau * pulsesPerSecond / 2f * t) + 0.9f * noise[i] * envelope[i];
        }
        return Normalized(samples, 0.8f);
    }

    /// <summary>A falling low thump with a sharp metallic click on top.</summary>
    public static float[] GearClunk(int rate)
    {
        var samples = new float[rate / 5];
        float[] noise = Noise(samples.Length, 23);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            phase += Tau * (60f + 90f * MathF.Exp(-t * 25f)) / rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 28f);
            float click = (noise[i] - (i > 0 ? noise[i - 1] : 0f)) * MathF.Exp(-t * 260f);
            float tick = 0.3f * MathF.Sin(Tau * 1750f * t) * MathF.Exp(-t * 110f);
            samples[i] = thump + 0.6f * click + tick;
        }
        return Normalized(samples, 0.9f);
    }

    /// <summary>A crunch of dark noise, a body thud, ringing panels and a few late debris rattles.</summary>
    public static float[] CrashBurst(int rate)
    {
        var samples = new float[rate * 3 / 2];
        float[] crunch = CircularLowPass(Noise(samples.Length, 31), 0.35f);
        float[] ring = [437f, 1123f, 1789f, 2633f];
        var random = new SeededRandom(37);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            float attack = MathF.Min(t / 0.002f, 1f);
            float s = crunch[i] * 2.2f * MathF.Exp(-t * 4.5f) * attack;
            s += 0.8f * MathF.Sin(Tau * 52f * t) * MathF.Exp(-t * 9f) * attack;
            for (int p = 0; p < ring.Length; p++)
            {
                s += 0.12f * MathF.Sin(Tau * ring[p] * t + p) * MathF.Exp(-t * (3f + 1.5f * p));
            }
            samples[i] = s;
        }
        for (int d = 0; d < 6; d++)
        {
            int start = (int)((0.15f + 0.8f * random.Next()) * rate);
            float strength = 0.2f + 0.3f * random.Next();
            for (int i = 0; i < rate / 20 && start + i < samples.Length; i++)
            {
                samples[start + i] += strength * crunch[i] * 3f * MathF.Exp(-i * 90f / rate);
            }
        }
        return Normalized(samples, 0.95f);
    }

    private static float[] Noise(int length, int seed)
    {
        var random = new SeededRandom(seed);
        var noise = new float[length];
        for (int i = 0; i < length; i++)
        {
            noise[i] = random.NextSigned();
        }
        return noise;
    }

    /// <summary>A one-pole low-pass run twice round the buffer, so that its end flows into its start.</summary>
    private static float[] CircularLowPass(float[] input, float smoothing)
    {
        var output = new float[input.Length];
        float state = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                state += smoothing * (input[i] - state);
                output[i] = state;
            }
        }
        return output;
    }

    private static float[] Normalized(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }
        return samples;
    }
}
