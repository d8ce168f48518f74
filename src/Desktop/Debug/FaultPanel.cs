/*
 * Draws the live reload's current faults as a boxed list over the frame, and nothing when there
 * are none. Draw runs once per frame and calls Build to turn the faults into a title and lines
 * only when the reload's Version has moved. It then lays out every text block before drawing any,
 * because the box behind them needs their total height.
 */
using Rankrunner.Desktop.Text;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Debug;

/// <summary>
/// The content faults over the running game while live reload waits for a fix: one line each, the file first
/// (the loader's own words: file, object path, field, what was expected), over the last good scene.
/// </summary>
public sealed class FaultPanel
{
    const int MaxShown = 12;

    readonly LiveReload _reload;
    readonly object _titleOwner = new();
    /// <summary>
    /// The slot beyond MaxShown is for the closing "... and N more" line: Build makes at most 12
    /// fault lines plus that one, so 13 entries are enough here and in _blocks.
    /// </summary>
    readonly object[] _owners = new object[MaxShown + 1];
    int _builtFor = -1;
    string _title = "";
    readonly List<string> _lines = new();
    readonly TextBlock[] _blocks = new TextBlock[MaxShown + 1];

    public FaultPanel(LiveReload reload)
    {
        _reload = reload;
        for (int i = 0; i < _owners.Length; i++) _owners[i] = new object();
    }

    public void Draw(TextDrawer text, int width, int height)
    {
        var faults = _reload.Faults;
        if (faults.Count == 0) return;
        if (_builtFor != _reload.Version) Build(faults);
        // Text grows with the window but not below 15: a height of 1080 gives about 25.7, and 630
        // or less gives 15.
        float size = MathF.Max(15f, height / 42f);
        float margin = size, pad = size * 0.7f;
        float w = width - 2 * margin, wrap = w - 2 * pad;
        var title = text.Block(_titleOwner, _title, size * 1.1f, wrap);
        float y = margin + pad;
        float total = Height(title) + pad;
        var blocks = _blocks;
        for (int i = 0; i < _lines.Count; i++)
        {
            blocks[i] = text.Block(_owners[i], _lines[i], size, wrap);
            total += Height(blocks[i]) + pad * 0.6f;
        }
        Raylib.DrawRectangleRec(new Rectangle(margin, margin, w, total + pad), new Color(40, 8, 12, 242));
        Raylib.DrawRectangleLinesEx(new Rectangle(margin, margin, w, total + pad), 2f, new Color(255, 110, 90, 255));
        text.Draw(title, new UiBox(margin + pad, y, wrap, Height(title)), TextAlign.Left, new Color(255, 200, 120, 255), outline: false);
        y += Height(title) + pad;
        for (int i = 0; i < _lines.Count; i++)
        {
            text.Draw(blocks[i], new UiBox(margin + pad, y, wrap, Height(blocks[i])), TextAlign.Left, Color.White, outline: false);
            y += Height(blocks[i]) + pad * 0.6f;
        }
    }

    static float Height(TextBlock block) => block.LineCount * block.Size * TextDrawer.LineSpacing;

    void Build(IReadOnlyList<string> faults)
    {
        _builtFor = _reload.Version;
        _title = $"{faults.Count} content fault{(faults.Count == 1 ? "" : "s")}: " +
                 (_reload.HasGoodScene ? "the game keeps the last good scene until the file is fixed and saved" : "the game starts once the file is fixed and saved");
        _lines.Clear();
        for (int i = 0; i < faults.Count && i < MaxShown; i++)
        {
            // The loader writes "file: place, field 'name': what was expected".
            string f = faults[i];
            // Cuts at the first colon and space only, so "a.json: Hero, field 'x': a number"
            // becomes "a.json:" with all the rest indented below it. A fault without that
            // separator stays whole.
            int cut = f.IndexOf(": ", StringComparison.Ordinal);
            _lines.Add(cut > 0 ? f[..cut] + ":\n    " + f[(cut + 2)..] : f);
        }
        // With 15 faults, 12 are listed and this line says 3 more.
        if (faults.Count > MaxShown) _lines.Add($"... and {faults.Count - MaxShown} more (all of them are in the terminal)");
    }
}
