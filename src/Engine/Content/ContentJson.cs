using System.Globalization;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>Reading content files as JSON documents, and describing values in fault messages.</summary>
internal static class ContentJson
{
    // Content is written by hand: comments and trailing commas are forgiven, a repeated key is not.
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 256,
    };

    /// <summary>Parses a file; on failure adds a fault naming the line and returns null.</summary>
    public static JsonDocument? Read(string root, string relative, FaultList faults)
    {
        string full = Path.Combine(root, relative);
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.AddFile(e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "cannot be read: " + e.Message);
            return null;
        }
        return Parse(bytes, faults);
    }

    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, FaultList faults)
    {
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            faults.AddFile($"is not valid JSON{at}: {FirstSentence(e.Message)}");
            return null;
        }
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string first = cut > 0 ? message[..cut] : message;
        return first.Replace(" encountered during deserialization", "", StringComparison.Ordinal);
    }

    /// <summary>A short picture of a value for "got ..." in a fault.</summary>
    public static string Describe(JsonElement e)
    {
        string text = e.ValueKind switch
        {
            JsonValueKind.String => "\"" + e.GetString() + "\"",
            JsonValueKind.Null => "null",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
            _ => e.GetRawText(),
        };
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    public static string Number(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
