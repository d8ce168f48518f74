namespace Rankrunner.Desktop.Ui;

/// <summary>Which of the drawing library's calls a <see cref="UiCall"/> stands for.</summary>
public enum UiCallKind
{
    Rectangle,
    Rounded,
    RoundedLines,
    Texture,
    Circle,
    Sector,
    Ring,
    Triangle,
    Line,
    Text,
    BeginScissor,
    EndScissor,
}
