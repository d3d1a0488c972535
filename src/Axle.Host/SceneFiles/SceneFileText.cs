using System.Text.Json;

namespace Axle.Host;

/// <summary>Reads one scene file into a JSON document, turning unreadable and malformed files into load errors.</summary>
internal static class SceneFileText
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static JsonDocument Parse(string path, string display)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{display}: cannot read the file: {e.Message}", e);
        }
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new SceneLoadException($"{display}: line {line}, column {column}: malformed JSON: {FirstSentence(e.Message)}", e);
        }
    }

    // The parser's message repeats the position as "LineNumber: … | BytePositionInLine: …"; ours names it already.
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
