namespace Rankrunner.Desktop.Text;

/// <summary>
/// Arabic for a font renderer that draws one glyph per codepoint left to right: each letter becomes its
/// isolated, initial, medial or final presentation form by its neighbours, lam followed by alef becomes one
/// ligature, and a line holding Arabic is laid out right to left with runs of digits and Latin kept left to right.
/// Vowel marks are dropped: the font draws them as separate glyphs.
/// </summary>
public static class ArabicShaper
{
    const char Lam = '\u0644';
    const char Tatweel = '\u0640';

    enum Joining : byte { None, Right, Dual }

    // Presentation forms for U+0621..U+064A: isolated, final, initial, medial (0 where the letter has no such form).
    static readonly ushort[,] Forms =
    {
        { 0xFE80, 0, 0, 0 },                // hamza
        { 0xFE81, 0xFE82, 0, 0 },           // alef with madda
        { 0xFE83, 0xFE84, 0, 0 },           // alef with hamza above
        { 0xFE85, 0xFE86, 0, 0 },           // waw with hamza
        { 0xFE87, 0xFE88, 0, 0 },           // alef with hamza below
        { 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C }, // yeh with hamza
        { 0xFE8D, 0xFE8E, 0, 0 },           // alef
        { 0xFE8F, 0xFE90, 0xFE91, 0xFE92 }, // beh
        { 0xFE93, 0xFE94, 0, 0 },           // teh marbuta
        { 0xFE95, 0xFE96, 0xFE97, 0xFE98 }, // teh
        { 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C }, // theh
        { 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0 }, // jeem
        { 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4 }, // hah
        { 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8 }, // khah
        { 0xFEA9, 0xFEAA, 0, 0 },           // dal
        { 0xFEAB, 0xFEAC, 0, 0 },           // thal
        { 0xFEAD, 0xFEAE, 0, 0 },           // reh
        { 0xFEAF, 0xFEB0, 0, 0 },           // zain
        { 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4 }, // seen
        { 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8 }, // sheen
        { 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC }, // sad
        { 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0 }, // dad
        { 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4 }, // tah
        { 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8 }, // zah
        { 0xFEC9, 0xFECA, 0xFECB, 0xFECC }, // ain
        { 0xFECD, 0xFECE, 0xFECF, 0xFED0 }, // ghain
        { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, // U+063B..063F
        { 0, 0, 0, 0 },                     // tatweel joins both ways and keeps its shape
        { 0xFED1, 0xFED2, 0xFED3, 0xFED4 }, // feh
        { 0xFED5, 0xFED6, 0xFED7, 0xFED8 }, // qaf
        { 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC }, // kaf
        { 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0 }, // lam
        { 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4 }, // meem
        { 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8 }, // noon
        { 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC }, // heh
        { 0xFEED, 0xFEEE, 0, 0 },           // waw
        { 0xFEEF, 0xFEF0, 0, 0 },           // alef maksura
        { 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4 }, // yeh
    };

    public static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    public static bool ContainsArabic(string text) => ContainsArabic(text.AsSpan());

    public static bool ContainsArabic(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (IsArabic(c)) return true;
        return false;
    }

    /// <summary>A line as it is drawn left to right: shaped, then reordered when it holds Arabic.</summary>
    public static string ShapeLine(string line) => ContainsArabic(line) ? ToVisualOrder(Shape(line)) : line;

    static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    static Joining JoiningOf(char c)
    {
        if (c == Tatweel) return Joining.Dual;
        if (c is < '\u0621' or > '\u064A') return Joining.None;
        int i = c - 0x0621;
        if (Forms[i, 0] == 0) return Joining.None;
        if (Forms[i, 1] == 0) return Joining.None; // hamza stands alone
        return Forms[i, 2] == 0 ? Joining.Right : Joining.Dual;
    }

    static bool IsAlef(char c) => c is '\u0622' or '\u0623' or '\u0625' or '\u0627';

    /// <summary>Letters replaced by their contextual presentation forms, in reading order; marks removed.</summary>
    public static string Shape(string text)
    {
        var shaped = new char[text.Length];
        return new string(shaped, 0, Shape(text, shaped));
    }

    /// <summary>
    /// <see cref="Shape(string)"/> into <paramref name="into"/> (at least as long as the text: shaping never
    /// lengthens it), returning the shaped length.
    /// </summary>
    public static int Shape(ReadOnlySpan<char> text, Span<char> into)
    {
        // Marks come out first, so a letter's neighbours are letters.
        int length = 0;
        foreach (char c in text)
            if (!IsMark(c)) into[length++] = c;
        var s = into[..length];
        // Shaped letters are written over the ones already read, so the letter before is kept aside.
        int n = 0;
        char previous = '\0';
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i], before = previous;
            previous = c;
            var join = JoiningOf(c);
            if (join == Joining.None || c == Tatweel)
            {
                bool hasIsolated = c is >= '\u0621' and <= '\u064A' && Forms[c - 0x0621, 0] != 0;
                into[n++] = hasIsolated ? (char)Forms[c - 0x0621, 0] : c;
                continue;
            }
            bool joinsPrevious = JoiningOf(before) == Joining.Dual;
            if (c == Lam && i + 1 < s.Length && IsAlef(s[i + 1]))
            {
                int lig = s[i + 1] switch { '\u0622' => 0xFEF5, '\u0623' => 0xFEF7, '\u0625' => 0xFEF9, _ => 0xFEFB };
                into[n++] = (char)(lig + (joinsPrevious ? 1 : 0));
                previous = s[++i];
                continue;
            }
            bool joinsNext = join == Joining.Dual && i + 1 < s.Length && JoiningOf(s[i + 1]) != Joining.None;
            int form = (joinsPrevious, joinsNext) switch { (true, true) => 3, (true, false) => 1, (false, true) => 2, _ => 0 };
            into[n++] = (char)Forms[c - 0x0621, form];
        }
        return n;
    }

    static bool IsLeftToRight(char c) => !IsArabic(c) && char.IsLetterOrDigit(c) || c is >= '\u0660' and <= '\u0669';

    /// <summary>
    /// Reverses a right-to-left line for left-to-right drawing, keeping runs of digits and Latin letters (with
    /// the punctuation and spaces inside such a run, as in "3.5" or "x 2") in their own order. Brackets mirror.
    /// </summary>
    public static string ToVisualOrder(string line)
    {
        var visual = new char[line.Length];
        ToVisualOrder(line, visual);
        return new string(visual);
    }

    /// <summary><see cref="ToVisualOrder(string)"/> into <paramref name="into"/>, as long as the line at least.</summary>
    public static void ToVisualOrder(ReadOnlySpan<char> line, Span<char> into)
    {
        int n = 0;
        int i = line.Length - 1;
        while (i >= 0)
        {
            if (!IsLeftToRight(line[i]))
            {
                into[n++] = Mirror(line[i]);
                i--;
                continue;
            }
            int end = i;
            int start = i;
            // Grow the run left while it stays left-to-right, allowing neutral characters between two such characters.
            int j = i - 1;
            while (j >= 0)
            {
                if (IsLeftToRight(line[j])) { start = j; j--; continue; }
                int k = j;
                while (k >= 0 && !IsLeftToRight(line[k]) && !IsArabic(line[k])) k--;
                if (k >= 0 && IsLeftToRight(line[k])) { start = k; j = k - 1; continue; }
                break;
            }
            line[start..(end + 1)].CopyTo(into[n..]);
            n += end - start + 1;
            i = start - 1;
        }
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };
}
