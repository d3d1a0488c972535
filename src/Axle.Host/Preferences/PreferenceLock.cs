using Microsoft.Win32.SafeHandles;

namespace Axle.Host;

/// <summary>
/// The lock that makes one game at a time the writer of a preference file: an exclusive advisory lock on the
/// sidecar file <c>NAME.lock</c>, held for the store's life and dropped by the system if the game dies. The lock
/// file is never deleted: deleting it would let two games lock two different files of the same name.
/// </summary>
internal sealed class PreferenceLock : IDisposable
{
    private SafeFileHandle? handle;

    private PreferenceLock(string path) => LockPath = path + ".lock";

    public string LockPath { get; }

    /// <summary>Whether this store holds the lock.</summary>
    public bool Held => handle is not null || !Posix.Available;

    /// <summary>Whether another game held the lock at the last try.</summary>
    public bool HeldByAnother { get; private set; }

    /// <summary>Tries to take the lock for <paramref name="path"/>; see <see cref="Held"/> and <see cref="HeldByAnother"/>.</summary>
    public static PreferenceLock TryTake(string path)
    {
        var l = new PreferenceLock(path);
        l.TryTake();
        return l;
    }

    /// <summary>Tries again (after the folder could not be written, say); never once another game holds it.</summary>
    public void TryTake()
    {
        if (Held || HeldByAnother)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LockPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        SafeFileHandle file = Posix.Open(LockPath, Posix.OpenReadWrite | Posix.OpenCreate | Posix.OpenCloseOnExec | Posix.OpenNonBlocking, out int error);
        if (error != 0)
        {
            file.Dispose();
            return;
        }
        int locked = Posix.Lock(file, Posix.LockExclusive | Posix.LockNonBlocking);
        if (locked == 0)
        {
            handle = file;
            return;
        }
        file.Dispose();
        HeldByAnother = locked == Posix.WouldBlock;
    }

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}
