using System.Text.Encodings.Web;
using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>
/// Writes telemetry as JSON Lines: after every frame <c>{"frame": n, "time": t, "&lt;watch&gt;": value, ...}</c>,
/// and for every error-log line <c>{"frame": n, "error": "..."}</c>. The same run writes the same bytes.
/// </summary>
internal sealed class TelemetryWriter : IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter json;
    private readonly IReadOnlyList<Watch> watches;

    public TelemetryWriter(Stream stream, IReadOnlyList<Watch> watches)
    {
        this.stream = stream;
        this.watches = watches;
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public void WriteFrame(GameHost host)
    {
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
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteString("error", line);
        EndLine();
    }

    private void EndLine()
    {
        json.WriteEndObject();
        json.Flush();
        json.Reset();
        stream.WriteByte((byte)'\n');
    }

    public void Dispose()
    {
        json.Dispose();
        stream.Flush();
        stream.Dispose();
    }
}
