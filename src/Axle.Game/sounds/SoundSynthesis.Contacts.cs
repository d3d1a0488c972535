using Axle.Host;

namespace Axle.Game.Sounds;

/// <summary>Recipes of the sounds of things touching: tyres sliding, the body bumping into something, a door.</summary>
internal static partial class SoundSynthesis
{
    /// <summary>
    /// A loop of just under a second of rubber sliding on tarmac: three close partials round 1.1 kHz whose pitch
    /// wavers as the tread sticks and slips, over hiss with its low end taken out.
    /// </summary>
    public static float[] TyreSqueal(int rate)
    {
        var samples = new float[rate];
        float[] hiss = CircularLowPass(Noise(rate, 41), 0.5f);
        float[] low = CircularLowPass(hiss, 0.08f);
        float[] partials = [1070f, 1130f, 1610f];
        float[] levels = [1f, 0.7f, 0.35f];
        var phases = new float[partials.Length];
        for (int i = 0; i < rate; i++)
        {
            float t = (float)i / rate;
            // Stick-slip wobble: 7 and 13 times a second, a few per cent of the pitch.
            float waver = 1f + 0.025f * MathF.Sin(Tau * 7f * t) + 0.012f * MathF.Sin(Tau * 13f * t + 1f);
            float tone = 0f;
            for (int p = 0; p < partials.Length; p++)
            {
                phases[p] += Tau * partials[p] * waver / rate;
                tone += levels[p] * MathF.Sin(phases[p]);
            }
            float roughness = 0.75f + 0.25f * MathF.Sin(Tau * 23f * t);
            samples[i] = tone * roughness + 1.2f * (hiss[i] - low[i]);
        }
        // The wavering partials do not end their second on whole cycles: the last hundredth of a second is faded
        // into the first and cut off, so the loop's end leads straight into its start.
        int fade = rate / 100;
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            samples[i] = samples[i] * w + samples[rate - fade + i] * (1f - w);
        }
        return Normalized(samples[..(rate - fade)], 0.8f);
    }

    /// <summary>A dull knock of two fifths of a second: a falling low thump with a short scrape of dark noise.</summary>
    public static float[] Bump(int rate)
    {
        var samples = new float[rate * 2 / 5];
        float[] scrape = CircularLowPass(Noise(samples.Length, 53), 0.2f);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            float attack = MathF.Min(t / 0.002f, 1f);
            phase += Tau * (55f + 70f * MathF.Exp(-t * 30f)) / rate;
            samples[i] = attack * (MathF.Sin(phase) * MathF.Exp(-t * 14f) + 1.5f * scrape[i] * MathF.Exp(-t * 25f));
        }
        return Normalized(samples, 0.9f);
    }

    /// <summary>
    /// A door swinging on a dry hinge, about a second: the hinge creaks in ever quicker stick-slip ticks, each
    /// ringing a wooden panel, and the door ends with a knock.
    /// </summary>
    public static float[] DoorCreak(int rate)
    {
        var samples = new float[rate];
        var random = new SeededRandom(61);
        float[] panel = [420f, 655f, 980f];
        int tickLength = rate / 25;
        float time = 0.02f;
        while (time < 0.75f)
        {
            int start = (int)(time * rate);
            float strength = 0.5f + 0.5f * random.Next();
            for (int i = 0; i < tickLength && start + i < samples.Length; i++)
            {
                float t = (float)i / rate;
                float ring = 0f;
                for (int p = 0; p < panel.Length; p++)
                {
                    ring += MathF.Sin(Tau * panel[p] * (1f + 0.3f * time) * t) / (p + 1);
                }
                samples[start + i] += strength * ring * MathF.Exp(-t * 90f) * MathF.Min(t * 2000f, 1f);
            }
            // The ticks come 25 times a second at first and 70 times a second as the door swings faster.
            time += 1f / (25f + 60f * time);
        }
        int knock = (int)(0.82f * rate);
        for (int i = 0; knock + i < samples.Length; i++)
        {
            float t = (float)i / rate;
            samples[knock + i] += 1.6f * MathF.Sin(Tau * 110f * t) * MathF.Exp(-t * 35f) * MathF.Min(t * 1500f, 1f);
        }
        return Normalized(samples, 0.85f);
    }
}
