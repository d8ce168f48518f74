using System.Reflection;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Text;

/// <summary>
/// The characters the font must hold: the scripts of the game's languages, the symbols its texts use (hearts,
/// infinity) and every character of every string in the loaded content and scenes.
/// </summary>
public sealed class CodepointSet
{
    readonly SortedSet<int> _codepoints = new();

    public CodepointSet() : this(asciiOnly: false) { }

    /// <summary>
    /// ASCII alone: the title face, rasterised large, stays quick to make (a tenth of the main face's time); a
    /// heading with any other character takes the main face.
    /// </summary>
    public static CodepointSet Ascii() => new(asciiOnly: true);

    CodepointSet(bool asciiOnly)
    {
        AddRange(0x20, 0x7E);    // ASCII
        if (asciiOnly) return;
        AddRange(0xA0, 0xFF);    // Latin-1: Western European letters and signs
        AddRange(0x100, 0x17F);  // Latin Extended-A: Turkish ğ ı İ ş and the rest
        AddRange(0x400, 0x45F);  // Cyrillic
        AddRange(0x60C, 0x60C);  // Arabic comma
        AddRange(0x61B, 0x61F);  // Arabic semicolon and question mark
        AddRange(0x621, 0x64A);  // Arabic letters (kept for texts that arrive unshaped)
        AddRange(0x660, 0x669);  // Arabic-Indic digits
        AddRange(0xFE70, 0xFEFC); // Arabic presentation forms: what shaped text draws
        AddRange(0x2013, 0x2014);
        AddRange(0x2018, 0x201E);
        AddRange(0x2022, 0x2022);
        AddRange(0x2026, 0x2026);
        AddRange(0x20AC, 0x20AC);
        AddRange(0x2212, 0x2212); // minus sign
        AddRange(0x2190, 0x2193); // arrows for key hints
        foreach (int c in "❤♥∞★✓×·") _codepoints.Add(c);
    }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    public void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++) _codepoints.Add(c);
    }

    /// <summary>Adds every character of the text, shaped as it will be drawn.</summary>
    public bool AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x20) added |= _codepoints.Add(rune.Value);
        if (ArabicShaper.ContainsArabic(text))
            foreach (char c in ArabicShaper.Shape(text)) added |= _codepoints.Add(c);
        return added;
    }

    /// <summary>Strings held by the scene's components (texts, labels, picture texts), read once at load.</summary>
    public bool AddScene(Scene? scene)
    {
        if (scene is null) return false;
        bool added = false;
        foreach (var root in scene.RootObjects) added |= AddTree(root);
        return added;
    }

    public bool AddContent(ContentLibrary content)
    {
        bool added = false;
        foreach (var t in content.Templates.Values) added |= AddTree(t.Prototype);
        foreach (var p in content.Pictures.Values)
            if (p.Recipe is { } recipe)
                foreach (var shape in recipe.Shapes) added |= AddText(shape.Text);
        return added;
    }

    bool AddTree(SceneObject obj)
    {
        bool added = false;
        foreach (var c in obj.Components) added |= AddStrings(c);
        foreach (var child in obj.Transform.Children) added |= AddTree(child.SceneObject);
        return added;
    }

    static readonly Dictionary<Type, MemberInfo[]> StringMembers = new();

    bool AddStrings(Component c)
    {
        var type = c.GetType();
        if (!StringMembers.TryGetValue(type, out var members))
        {
            var list = new List<MemberInfo>();
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanRead && p.GetIndexParameters().Length == 0 && (p.PropertyType == typeof(string) || p.PropertyType == typeof(string[]))) list.Add(p);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (f.FieldType == typeof(string) || f.FieldType == typeof(string[])) list.Add(f);
            members = list.ToArray();
            StringMembers[type] = members;
        }
        bool added = false;
        foreach (var m in members)
        {
            object? value;
            try { value = m is PropertyInfo p ? p.GetValue(c) : ((FieldInfo)m).GetValue(c); }
            catch (TargetInvocationException) { continue; }
            if (value is string s) added |= AddText(s);
            else if (value is string[] arr) foreach (var item in arr) added |= AddText(item);
        }
        return added;
    }

    public int[] ToArray() => _codepoints.ToArray();
}
