namespace Rankrunner.Engine;

/// <summary>Actions that can be live at the same moment; two actions of one group may not share a key.</summary>
public enum ActionGroup
{
    None,
    Menu,
    Scope,
    Play,
}
