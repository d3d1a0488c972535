namespace Axle.Desktop.Rendering;

/// <summary>How much the renderer does per frame; each level's settings are in <see cref="QualityProfile"/>.</summary>
public enum RenderQuality
{
    Low,
    Medium,
    High,
}

/// <summary>The names of the levels as the command line and the preference file write them.</summary>
public static class RenderQualityNames
{
    public static IReadOnlyList<RenderQuality> All { get; } = [RenderQuality.Low, RenderQuality.Medium, RenderQuality.High];

    public static string Name(this RenderQuality quality) => quality switch
    {
        RenderQuality.Low => "low",
        RenderQuality.Medium => "medium",
        _ => "high",
    };

    /// <summary>The level called <paramref name="name"/> (exactly, lower case), or null.</summary>
    public static RenderQuality? Parse(string name)
    {
        foreach (RenderQuality q in All)
        {
            if (q.Name() == name)
            {
                return q;
            }
        }
        return null;
    }
}
