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
            var info = new FileInfo(full);
            if (info.Exists && info.Length > ContentLimits.MaxFileBytes)
            {
                faults.AddFile($"is {info.Length / (1024 * 1024)} MiB; a content file may be at most {ContentLimits.MaxFileBytes / (1024 * 1024)} MiB");
                return null;
            }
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
        // Many editors start a UTF-8 file with a byte-order mark.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            faults.AddFile($"is not UTF-8 text (line {LineOf(bytes.Span, FirstInvalidByte(bytes.Span))}); save it as UTF-8");
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            faults.AddFile($"is not valid JSON{at}: {FirstSentence(e.Message)}");
            return null;
        }
        catch (InvalidOperationException)
        {
            // Keys are compared as text to find repeated ones: a key that is no text fails there.
            faults.AddFile(LoneSurrogate("a key"));
            return null;
        }
        // An escape such as \ud800 alone names no character: the string could never be read.
        if (bytes.Span.IndexOf("\\u"u8) >= 0 && FindBadString(doc.RootElement, "") is { } bad)
        {
            doc.Dispose();
            faults.AddFile(LoneSurrogate(bad));
            return null;
        }
        return doc;
    }

    static string LoneSurrogate(string where) => $"{where} holds a \\u escape that is no character (a lone surrogate such as \\ud800); write the character itself";

    /// <summary>The JSON path of the first string or key that cannot be read as text, or null.</summary>
    static string? FindBadString(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { _ = e.GetString(); return null; }
                catch (InvalidOperationException) { return path.Length == 0 ? "the top-level string" : $"the string at '{path}'"; }
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path.Length == 0 ? "a key of the top level" : $"a key of '{path}'"; }
                    if (FindBadString(p.Value, path.Length == 0 ? name : path + "." + name) is { } bad) return bad;
                }
                return null;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (FindBadString(item, $"{path}[{i++}]") is { } bad) return bad;
                return null;
            }
            default:
                return null;
        }
    }

    static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        var chars = new char[bytes.Length];
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out int read, out _, replaceInvalidSequences: false);
        return read;
    }

    static int LineOf(ReadOnlySpan<byte> bytes, int offset) => bytes[..Math.Min(offset, bytes.Length)].Count((byte)'\n') + 1;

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
        // A fault is one line: control characters in the value are shown as escapes.
        return Log.EscapeLine(text.Length > 60 ? text[..57] + "..." : text);
    }

    /// <summary>A number content may use: finite and within <see cref="ContentLimits.MaxNumber"/> of 0.</summary>
    public static bool TryNumber(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > ContentLimits.MaxNumber) return false;
        value = d;
        return true;
    }

    public const string NumberRange = "within ±1,000,000";

    public static string Number(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
