using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// JSON for plain records: public fields in declaration order, no white space, e.g.
/// <c>{"ammo":[0,5],"open":[true,false]}</c>. Reading fails with a message instead of half-filling a record.
/// </summary>
public static class JsonRecord
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    public static string ToJson<T>(T record) where T : class => JsonSerializer.Serialize(record, Options);

    /// <summary>Parses a record; false (with the reason) for text that is not JSON of the record's shape.</summary>
    public static bool TryFromJson<T>(string text, out T? record, out string error) where T : class
    {
        record = null;
        error = "";
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            if (record is null) { error = "the text is JSON null"; return false; }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return false;
        }
        // A string holding a \u escape that is no character (a lone surrogate) cannot be read as text.
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return false;
        }
    }
}
