using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// One row of the options page: the value of its option, with a bar for a volume. The row's own button and its
/// "▶" step the value up (Right does too), the "◀" steps it down (and Left); the panel above it does the rest.
/// </summary>
public class OptionRow : Component
{
    public PlayerOption option;
    public UiText? valueText;
    public UiSlider? bar;

    OptionsPanel? _panel;

    OptionsPanel? Panel => _panel ??= GetComponentInParent<OptionsPanel>();

    public void Next() => Panel?.Step(option, 1);

    public void Previous() => Panel?.Step(option, -1);

    /// <summary>Shows a value (only when the panel has a new one: the options changed or the language did).</summary>
    public void Show(string text, float barValue)
    {
        if (valueText is not null) valueText.Text = text;
        if (bar is not null) bar.Value = barValue;
    }
}
