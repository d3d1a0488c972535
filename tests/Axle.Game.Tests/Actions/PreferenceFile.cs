using Axle.Host;

namespace Axle.Game.Tests.Actions;

/// <summary>A preference file in the temporary folder, deleted on dispose; each <see cref="Open"/> is a fresh start of the game.</summary>
internal sealed class PreferenceFile : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"axle-prefs-{Guid.NewGuid():N}.json");

    public PreferenceStore Open() => PreferenceStore.Open(path, new ErrorLog());

    public void Dispose() => File.Delete(path);
}
