using System.Globalization;

namespace Rankrunner.Engine;

/// <summary>
/// What a text component shows: a string, or digits written into a buffer of letters the component keeps, so a
/// counter or a health that changes in play makes no string unless code reads it back. The buffer is the
/// component's own field, not this one's: a pooled copy reset to its template keeps its own letters.
/// </summary>
internal struct WrittenText
{
    string _text;
    int _writtenLength;

    public WrittenText()
    {
        _text = "";
        _writtenLength = -1;
    }

    /// <summary>The text as a string; digits written since are made into one here, once.</summary>
    public string Get(char[]? letters)
    {
        if (_writtenLength >= 0)
        {
            _text = new string(letters!, 0, _writtenLength);
            _writtenLength = -1;
        }
        return _text;
    }

    public void Set(string? value)
    {
        _text = value ?? "";
        _writtenLength = -1;
    }

    /// <summary>What the text shows, read without making a string.</summary>
    public readonly ReadOnlySpan<char> Shown(char[]? letters) => _writtenLength >= 0 ? letters.AsSpan(0, _writtenLength) : _text;

    public void SetNumber(ref char[]? letters, int value, string suffix)
    {
        var into = Buffer(ref letters, 11 + suffix.Length);
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        Written(into, n, suffix);
    }

    public void SetNumber(ref char[]? letters, float value, string suffix)
    {
        var into = Buffer(ref letters, 16 + suffix.Length);
        if (!value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture))
        {
            Set(value.ToString(CultureInfo.InvariantCulture) + suffix);
            return;
        }
        Written(into, n, suffix);
    }

    /// <summary>Letters room enough for a number and a short suffix.</summary>
    public const int Room = 24;

    static Span<char> Buffer(ref char[]? letters, int length)
    {
        if (letters is null || letters.Length < length) letters = new char[Math.Max(length, Room)];
        return letters;
    }

    void Written(Span<char> into, int digits, string suffix)
    {
        suffix.CopyTo(into[digits..]);
        _writtenLength = digits + suffix.Length;
    }
}
