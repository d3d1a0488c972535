namespace Axle.Bench;

/// <summary>Mesa's on-disk shader cache, as a program this process starts would find it.</summary>
internal static class ShaderCache
{
    /// <summary>Whether the programs this process starts find the cache off, empty or filled, and where it is.</summary>
    public static string Describe()
    {
        string? disabled = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE") ?? Environment.GetEnvironmentVariable("MESA_GLSL_CACHE_DISABLE");
        if (disabled is "1" or "true" or "yes")
        {
            return "off (MESA_SHADER_CACHE_DISABLE is set): every start compiles every shader";
        }
        string folder = Folder();
        long bytes = Directory.Exists(folder)
            ? new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length)
            : 0;
        return bytes == 0
            ? $"{folder} is empty before the first start, which fills it (the untimed start)"
            : $"{folder} holds {bytes / 1024} KiB before the first start; the untimed start adds what it lacked";
    }

    private static string Folder()
    {
        if (Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } set)
        {
            return Path.Combine(set, "mesa_shader_cache");
        }
        string home = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(home, "mesa_shader_cache");
    }
}
