namespace Axle.Host;

/// <summary>What a path names, as far as reading and writing game files cares.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
}
