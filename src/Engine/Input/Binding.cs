namespace Rankrunner.Engine;

/// <summary>What gives one action: a key, a second key, a pad button and a mouse button (each may be none).</summary>
public readonly record struct Binding(Key Key, Key Key2 = Key.None, PadButton Pad = PadButton.None, PointerButton Mouse = PointerButton.None);
