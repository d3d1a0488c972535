using System.Diagnostics;
using Axle.Desktop.Window;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The compiled forms of the lit shader. A surface's light count changes as the camera and the lights move, so
/// for every kind of surface the scene shows, the forms for each light count are compiled ahead, a few a frame,
/// in the frames after the first: a form first needed mid-drive is then already there, instead of costing a
/// compile (and the garbage of its source text) in the middle of play.
/// </summary>
internal sealed class LitVariants : IDisposable
{
    /// <summary>Forms compiled ahead per frame; each takes well under a millisecond.</summary>
    public const int AheadPerFrame = 4;

    private readonly Dictionary<LitVariantKey, LitVariant> compiled = [];
    private readonly HashSet<(LitVariantKey Kind, int MostLights)> kinds = [];
    private readonly Queue<LitVariantKey> ahead = new();

    public int Count => compiled.Count;

    /// <summary>The form for <paramref name="key"/>, compiled now if it was not yet.</summary>
    public LitVariant Get(in LitVariantKey key)
    {
        if (!compiled.TryGetValue(key, out LitVariant? variant))
        {
            long started = Stopwatch.GetTimestamp();
            variant = new LitVariant(key);
            StartupTimes.ShaderCompiled(Stopwatch.GetTimestamp() - started);
            compiled.Add(key, variant);
        }
        return variant;
    }

    /// <summary>Notes a kind of surface drawn (its key at no lights); its forms up to <paramref name="mostLights"/> lights are queued once.</summary>
    public void Expect(in LitVariantKey kind, int mostLights)
    {
        int most = Math.Clamp(mostLights, 0, LightSelection.Max);
        if (!kinds.Add((kind, most)))
        {
            return;
        }
        for (int lights = 0; lights <= most; lights++)
        {
            ahead.Enqueue(kind with { Lights = lights });
        }
    }

    /// <summary>Compiles up to <see cref="AheadPerFrame"/> of the queued forms not compiled yet.</summary>
    public void CompileAhead()
    {
        for (int done = 0; done < AheadPerFrame && ahead.TryDequeue(out LitVariantKey key);)
        {
            if (!compiled.ContainsKey(key))
            {
                Get(key);
                done++;
            }
        }
    }

    public void Dispose()
    {
        foreach (LitVariant v in compiled.Values)
        {
            v.Dispose();
        }
        compiled.Clear();
        kinds.Clear();
        ahead.Clear();
    }
}
