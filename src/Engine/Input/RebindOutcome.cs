namespace Rankrunner.Engine;

/// <summary>What a rebinding did.</summary>
public enum RebindOutcome
{
    /// <summary>The action now has the new key or button; nothing else used it.</summary>
    Bound,

    /// <summary>Another action of the same group had it: that action took the old one in exchange.</summary>
    Swapped,

    /// <summary>The key or button is kept for the window or for menus and was not taken.</summary>
    Refused,
}
