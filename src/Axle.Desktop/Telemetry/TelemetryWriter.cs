using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>
/// Writes telemetry as JSON Lines: after every frame <c>{"frame": n, "time": t, "&lt;watch&gt;": value, ...}</c>,
/// and for every error-log line <c>{"frame": n, "error": "..."}</c>. The same run writes the same bytes.
/// A write that fails (a full disk) stops the writing; <see cref="Failure"/> says why. The stream stays the caller's.
/// </summary>
internal sealed class TelemetryWriter : IDisposable
{
    private readonly Stream stream;
    // Each line is made in a buffer of the writer's own and handed to the stream whole: a writer straight on the stream
    // rents its buffer from the shared pool, which a collection set off anywhere in the process may have emptied, and
    // then allocates a new one in the middle of a run.
    private readonly ArrayBufferWriter<byte> line = new(1024);
    private readonly Utf8JsonWriter json;
    private readonly IReadOnlyList<Watch> watches;

    public TelemetryWriter(Stream stream, IReadOnlyList<Watch> watches)
    {
        this.stream = stream;
        this.watches = watches;
        json = new Utf8JsonWriter(line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Why writing stopped; null while it goes well.</summary>
    public string? Failure { get; private set; }

    public void WriteFrame(GameHost host)
    {
        if (Failure is not null)
        {
            return;
        }
        json.WriteStartObject();
        json.WriteNumber("frame", host.Time.FrameCount);
        json.WriteNumber("time", host.Time.TimeSinceStart);
        for (int i = 0; i < watches.Count; i++)
        {
            json.WritePropertyName(watches[i].Name);
            watches[i].Write(json, host.Scene);
        }
        EndLine();
    }

    public void WriteError(int frame, string line)
    {
        if (Failure is not null)
        {
            return;
        }
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteString("error", line);
        EndLine();
    }

    private void EndLine()
    {
        json.WriteEndObject();
        json.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        try
        {
            stream.Write(line.WrittenSpan);
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
        line.ResetWrittenCount();
        json.Reset();
    }

    /// <summary>Writes out what is buffered; see <see cref="Failure"/>.</summary>
    public void Flush()
    {
        try
        {
            stream.Flush();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
    }

    public void Dispose() => json.Dispose();
}
