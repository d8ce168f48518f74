namespace Rankrunner.Engine;

/// <summary>The stages of <see cref="GameHost.Frame"/>, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Web results, ad events and queued UI pointer events.</summary>
    Input,
    Starts,

    /// <summary>The physics-step hooks of every fixed step.</summary>
    FixedSteps,

    /// <summary>The world step and trigger pass of every fixed step.</summary>
    Physics,
    FrameSteps,
    Routines,
    Navigation,

    /// <summary>Engine systems: animators and particle bursts.</summary>
    Systems,

    /// <summary>Destructions, a scene load, stored settings.</summary>
    EndOfFrame,
}
