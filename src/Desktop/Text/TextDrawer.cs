using System.Numerics;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Text;

/// <summary>Draws cached text blocks: aligned in a box, centred vertically, with an optional dark outline.</summary>
public sealed class TextDrawer
{
    readonly Dictionary<object, TextBlock> _blocks = new(ReferenceEqualityComparer.Instance);
    Scene? _scene;

    public TextDrawer(FontSet font) => Font = font;

    public FontSet Font { get; }

    public const float LineSpacing = 1.15f;

    /// <summary>Forgets the blocks of the last scene when another one is shown.</summary>
    public void BeginFrame(Scene? scene)
    {
        if (scene == _scene) return;
        _scene = scene;
        _blocks.Clear();
    }

    /// <summary>The laid-out block for a text owned by <paramref name="owner"/>, rebuilt only when it changed.</summary>
    public TextBlock Block(object owner, ReadOnlySpan<char> text, float size, float wrapWidth)
    {
        if (!_blocks.TryGetValue(owner, out var block))
        {
            block = new TextBlock();
            _blocks[owner] = block;
        }
        if (!block.IsFor(text, size, wrapWidth)) block.Build(text, size, wrapWidth, Font);
        return block;
    }

    public void Draw(TextBlock block, UiBox box, TextAlign align, Color color, bool outline) =>
        Draw(block, box, align, color, outline, block.Size);

    /// <summary>Draws a block at another size than it was laid out for (3D texts, whose size follows the distance).</summary>
    public void Draw(TextBlock block, UiBox box, TextAlign align, Color color, bool outline, float size)
    {
        float k = block.Size > 0 ? size / block.Size : 1f;
        float lineHeight = size * LineSpacing;
        float total = lineHeight * block.LineCount - (lineHeight - size);
        float y = box.Y + (box.Height - total) * 0.5f;
        var shadow = new Color((byte)10, (byte)12, (byte)20, (byte)(color.A * 0.85f));
        float o = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < block.LineCount; i++)
        {
            float w = block.LineWidth(i) * k;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - w,
                _ => box.X + (box.Width - w) * 0.5f,
            };
            var p = new Vector2(MathF.Round(x), MathF.Round(y));
            var line = block.Line(i);
            if (outline)
            {
                Font.Draw(line, p + new Vector2(-o, 0), size, shadow);
                Font.Draw(line, p + new Vector2(o, 0), size, shadow);
                Font.Draw(line, p + new Vector2(0, -o), size, shadow);
                Font.Draw(line, p + new Vector2(0, o), size, shadow);
                Font.Draw(line, p + new Vector2(o, o * 1.5f), size, shadow);
            }
            Font.Draw(line, p, size, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// A heading: a drop shadow, a thick outline all round (eight ways, so big letters have no notches) and the
    /// fill, one line at a time.
    /// </summary>
    public void DrawHeading(TextBlock block, UiBox box, TextAlign align, Color color, Color outline)
    {
        float size = block.Size;
        float lineHeight = size * LineSpacing;
        float total = lineHeight * block.LineCount - (lineHeight - size);
        float y = box.Y + (box.Height - total) * 0.5f;
        float o = MathF.Max(1.5f, size * 0.06f), d = o * 0.7f;
        var shadowAt = new Vector2(0, MathF.Max(2f, size * 0.08f));
        var shadow = outline with { A = (byte)(outline.A * 0.55f) };
        for (int i = 0; i < block.LineCount; i++)
        {
            float w = block.LineWidth(i);
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - w,
                _ => box.X + (box.Width - w) * 0.5f,
            };
            var p = new Vector2(MathF.Round(x), MathF.Round(y));
            var line = block.Line(i);
            Ring(line, p + shadowAt, size, o, d, shadow);
            Ring(line, p, size, o, d, outline);
            Font.Draw(line, p, size, color);
            y += lineHeight;
        }
    }

    void Ring(ReadOnlySpan<int> line, Vector2 p, float size, float o, float d, Color color)
    {
        Font.Draw(line, p + new Vector2(-o, 0), size, color);
        Font.Draw(line, p + new Vector2(o, 0), size, color);
        Font.Draw(line, p + new Vector2(0, -o), size, color);
        Font.Draw(line, p + new Vector2(0, o), size, color);
        Font.Draw(line, p + new Vector2(-d, -d), size, color);
        Font.Draw(line, p + new Vector2(d, -d), size, color);
        Font.Draw(line, p + new Vector2(-d, d), size, color);
        Font.Draw(line, p + new Vector2(d, d), size, color);
    }
}
