using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// Fades the pictures and words on a button while it cannot be pressed. The button's own panel already takes its
/// disabled colour, but an icon and a label drawn at full strength on it still look like a live button; here they
/// take the same colour, so the rescue video offline or a store link with no page reads as unavailable at a glance.
/// </summary>
public class DisabledLook : Component
{
    /// <summary>The button whose state is shown; the one on this object when left empty.</summary>
    public UiButton? button;

    /// <summary>The objects whose picture (<see cref="UiImage"/>) and text (<see cref="UiText"/>) fade.</summary>
    public SceneObject?[] faded = Array.Empty<SceneObject?>();

    UiImage?[] _images = Array.Empty<UiImage?>();
    UiText?[] _texts = Array.Empty<UiText?>();
    Rgba[] _imageColors = Array.Empty<Rgba>(), _textColors = Array.Empty<Rgba>();
    int _shown = -1;   // -1 nothing applied yet, 0 faded, 1 live

    protected override void Awake()
    {
        button ??= GetComponent<UiButton>();
        _images = new UiImage?[faded.Length];
        _texts = new UiText?[faded.Length];
        _imageColors = new Rgba[faded.Length];
        _textColors = new Rgba[faded.Length];
        for (int i = 0; i < faded.Length; i++)
        {
            if (!faded[i].Exists()) continue;
            _images[i] = faded[i]!.GetComponent<UiImage>();
            _texts[i] = faded[i]!.GetComponent<UiText>();
            if (_images[i] is { } image) _imageColors[i] = image.Color;
            if (_texts[i] is { } text) _textColors[i] = text.Color;
        }
    }

    // At every switch-on too, so the first frame a screen shows already has the right look.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>True while the look shows the button faded.</summary>
    public bool Faded => _shown == 0;

    void Refresh()
    {
        if (button is null) return;
        int live = button.Interactable ? 1 : 0;
        if (live == _shown) return;
        _shown = live;
        var tint = button.DisabledColor;
        for (int i = 0; i < faded.Length; i++)
        {
            if (_images[i] is { } image) image.Color = live == 1 ? _imageColors[i] : Times(_imageColors[i], tint);
            if (_texts[i] is { } text) text.Color = live == 1 ? _textColors[i] : Times(_textColors[i], tint);
        }
    }

    static Rgba Times(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
