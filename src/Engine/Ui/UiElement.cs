namespace Rankrunner.Engine;

/// <summary>One laid-out UI object: where it sits on screen and the canvas scale it was placed with.</summary>
public readonly record struct UiElement(SceneObject Object, UiCanvas Canvas, UiBox Box, float Scale);
