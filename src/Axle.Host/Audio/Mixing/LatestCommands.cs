namespace Axle.Host;

/// <summary>
/// Hands a whole set of voice commands from the frame to the sound thread without a lock: the frame fills its own
/// copy and swaps it in; the sound thread swaps out the newest set whenever it starts a block. Neither side ever
/// waits for the other, and the sound thread never sees a half-written set.
/// </summary>
internal sealed class LatestCommands
{
    private const int Fresh = 4;
    private const int IndexMask = 3;

    private readonly VoiceCommand[][] sets;
    private int back;
    private int middle = 1;
    private int front = 2;

    public LatestCommands(int voices)
    {
        sets = [new VoiceCommand[voices], new VoiceCommand[voices], new VoiceCommand[voices]];
    }

    /// <summary>The frame's side: makes <paramref name="commands"/> the newest set.</summary>
    public void Publish(VoiceCommand[] commands)
    {
        Array.Copy(commands, sets[back], commands.Length);
        back = Interlocked.Exchange(ref middle, back | Fresh) & IndexMask;
    }

    /// <summary>The sound thread's side: the newest set published, or the one it read last when nothing newer came.</summary>
    public VoiceCommand[] Take()
    {
        if ((Volatile.Read(ref middle) & Fresh) != 0)
        {
            front = Interlocked.Exchange(ref middle, front) & IndexMask;
        }
        return sets[front];
    }
}
