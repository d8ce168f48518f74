using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The Ending's credits: rolls its child lines up through its own box, fading each in at the bottom edge and out
/// at the top, and starts over once the last line has gone and a gap has passed. The box has a fixed height (equal
/// vertical anchors); each line is placed by its offsets from the box's top edge as if the roll had not begun.
/// </summary>
public class CreditsRoll : Component
{
    /// <summary>Reference pixels a second.</summary>
    public float speed = 36f;

    /// <summary>Reference pixels over which a line fades in or out at an edge of the box.</summary>
    public float fade = 48f;

    /// <summary>Reference pixels of empty roll between the last line and the first coming round again.</summary>
    public float gap = 60f;

    /// <summary>How far the lines have risen in this round, in reference pixels.</summary>
    [NotContent] public float scrolled;

    UiRect[] _lines = Array.Empty<UiRect>();
    UiText?[] _texts = Array.Empty<UiText?>();
    Vector2[] _min = Array.Empty<Vector2>();
    Vector2[] _max = Array.Empty<Vector2>();
    Rgba[] _colors = Array.Empty<Rgba>();
    float _boxHeight;
    float _period;

    protected override void Start()
    {
        var box = GetComponent<UiRect>();
        if (box is null || box.AnchorMin.Y != box.AnchorMax.Y)
        {
            Host.Log.Error($"{SceneObject.Path} (CreditsRoll): the roll needs a UiRect of fixed height (equal vertical anchors)");
            Enabled = false;
            return;
        }
        _boxHeight = box.OffsetMax.Y - box.OffsetMin.Y;
        var children = Transform.Children;
        var lines = new List<UiRect>(children.Count);
        float bottom = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var line = children[i].SceneObject.GetComponent<UiRect>();
            if (line is null) continue;
            if (line.AnchorMin.Y != 0f || line.AnchorMax.Y != 0f)
                Host.Log.Error($"{children[i].SceneObject.Path} (CreditsRoll): a credits line is anchored to the roll's top edge (vertical anchors 0)");
            lines.Add(line);
            bottom = MathF.Max(bottom, line.OffsetMax.Y);
        }
        _lines = lines.ToArray();
        _texts = new UiText?[_lines.Length];
        _min = new Vector2[_lines.Length];
        _max = new Vector2[_lines.Length];
        _colors = new Rgba[_lines.Length];
        for (int i = 0; i < _lines.Length; i++)
        {
            _texts[i] = _lines[i].GetComponent<UiText>();
            _min[i] = _lines[i].OffsetMin;
            _max[i] = _lines[i].OffsetMax;
            _colors[i] = _texts[i]?.Color ?? Rgba.White;
        }
        _period = _boxHeight + bottom + Math.Max(0f, gap);
        Place();
    }

    protected override void Update()
    {
        if (_period <= 0f) return;
        scrolled += Time.DeltaTime * speed;
        if (scrolled >= _period) scrolled %= _period;
        Place();
    }

    /// <summary>Each line where the roll has taken it, shown only inside the box and faded near its edges.</summary>
    void Place()
    {
        float rise = _boxHeight - scrolled;
        for (int i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            line.OffsetMin = new Vector2(_min[i].X, _min[i].Y + rise);
            line.OffsetMax = new Vector2(_max[i].X, _max[i].Y + rise);
            float centre = (line.OffsetMin.Y + line.OffsetMax.Y) * 0.5f;
            float edge = MathF.Min(centre, _boxHeight - centre);
            float alpha = fade > 0f ? Math.Clamp(edge / fade, 0f, 1f) : edge >= 0f ? 1f : 0f;
            bool shown = alpha > 0f;
            if (line.SceneObject.ActiveSelf != shown) line.SceneObject.SetActive(shown);
            if (_texts[i] is { } text)
            {
                var c = _colors[i];
                text.Color = new Rgba(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));
            }
        }
    }
}
