namespace Rankrunner.Engine;

/// <summary>
/// One laid-out UI object: where it sits on screen, the canvas scale it was placed with, and whether it shows
/// (drawn and taking the pointer) or is only laid out, hidden by a <see cref="UiVisibility"/> on it or above it.
/// </summary>
public readonly record struct UiElement(SceneObject Object, UiCanvas Canvas, UiBox Box, float Scale, bool Shown = true);
