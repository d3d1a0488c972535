namespace Axle.Desktop.CommandLine;

/// <summary>The command line or a file it names is wrong; the message is one line for the user.</summary>
internal sealed class UsageException : Exception
{
    public UsageException()
    {
    }

    public UsageException(string message) : base(message)
    {
    }

    public UsageException(string message, Exception inner) : base(message, inner)
    {
    }
}
