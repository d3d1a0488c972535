using System.Security.Cryptography;

namespace Axle.Desktop.Tests.Faults;

/// <summary>What every entry of a folder is (kind, mode, content or link target), to show which entries a run changed.</summary>
internal static class FolderSnapshot
{
    public static Dictionary<string, string> Take(string folder)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            // The preference store's lock file is created by every run that opens the store; it holds nothing.
            if (path.EndsWith(".lock", StringComparison.Ordinal))
            {
                continue;
            }
            entries[Path.GetRelativePath(folder, path)] = Describe(new FileInfo(path));
        }
        return entries;
    }

    /// <summary>The entries that differ between two snapshots: added, removed or changed.</summary>
    public static List<string> Changed(Dictionary<string, string> before, Dictionary<string, string> after) =>
        [.. before.Keys.Union(after.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).Order(StringComparer.Ordinal)];

    private static string Describe(FileInfo entry)
    {
        string mode = OperatingSystem.IsWindows() ? "" : entry.UnixFileMode.ToString();
        if (entry.LinkTarget is { } target)
        {
            return $"link {target}";
        }
        if ((entry.Attributes & FileAttributes.Directory) != 0)
        {
            return $"folder {mode}";
        }
        if (Axle.Host.RegularFile.KindOf(entry.FullName) != Axle.Host.FileKind.Regular)
        {
            return $"{Axle.Host.RegularFile.KindOf(entry.FullName)} {mode}";
        }
        return $"file {mode} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry.FullName)))}";
    }
}
