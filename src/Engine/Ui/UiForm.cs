namespace Rankrunner.Engine;

/// <summary>Which form of the play controls shows a part of the UI: the on-screen touch controls, the compact desktop one, or both.</summary>
public enum UiForm
{
    Any,

    /// <summary>Only while the touch controls show (the stick, the big circles).</summary>
    Touch,

    /// <summary>Only while they are hidden (keyboard, mouse and pad play).</summary>
    Desktop,
}
