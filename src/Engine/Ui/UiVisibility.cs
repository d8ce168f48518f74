namespace Rankrunner.Engine;

/// <summary>
/// Shows its object and everything under it only in some states of the screen. Hidden, the subtree is still laid
/// out, so its components keep running and its buttons still answer their actions, but nothing of it is drawn or
/// takes the pointer: a skill button out of sight goes on charging and its key still fires it.
/// </summary>
public sealed class UiVisibility : Component
{
    public UiForm Form { get; set; } = UiForm.Any;

    /// <summary>Hidden while this object is active in the scene (the HUD's controls while the crosshair is up).</summary>
    public SceneObject? HiddenWhile { get; set; }

    /// <summary>Whether the subtree shows in a layout made with or without the touch controls.</summary>
    public bool ShowsWith(bool touchControls)
    {
        if (Form == UiForm.Touch && !touchControls) return false;
        if (Form == UiForm.Desktop && touchControls) return false;
        return HiddenWhile is not { IsDestroyed: false, ActiveInHierarchy: true };
    }
}
