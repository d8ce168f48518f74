namespace Rankrunner.Engine;

/// <summary>When the on-screen touch controls (the stick and the big circles) show.</summary>
public enum TouchControlsMode
{
    /// <summary>While the last input was a touch.</summary>
    Auto,
    Always,
    Never,
}
