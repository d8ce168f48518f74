using Rankrunner.Game.Debug;
using Raylib_cs;

namespace Rankrunner.Desktop.Debug;

/// <summary>The keys that switch the debug views, and the names the command line and the settings give them.</summary>
public static class DebugKeys
{
    public static readonly (KeyboardKey Key, DebugView View, string Name, string What)[] All =
    {
        (KeyboardKey.F4, DebugView.Navigation, "nav", "navigation: walkable cells by island and area, agents' paths and targets (green, orange partial, grey stopped, red mark: no path)"),
        (KeyboardKey.F5, DebugView.Colliders, "colliders", "colliders (blue solid, light blue on a body) and trigger volumes (orange)"),
        (KeyboardKey.F6, DebugView.SniperRay, "sniper", "the sniper round's ray (red) and the crosshair's ray in the scope (yellow)"),
        (KeyboardKey.F7, DebugView.HeroState, "hero", "the hero's state: typeAttack, weapon, rank, health, experience"),
    };

    /// <summary>The keys as one line of help.</summary>
    public static string Help => string.Join("; ", All.Select(k => $"{k.Key} {k.What}"));

    /// <summary>Reads "nav,colliders,sniper,hero" (or "all"); false with the unknown name.</summary>
    public static bool TryParse(string text, out DebugView views, out string unknown)
    {
        views = DebugView.None;
        unknown = "";
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw == "all")
            {
                foreach (var k in All) views |= k.View;
                continue;
            }
            int i = Array.FindIndex(All, k => k.Name == raw);
            if (i < 0)
            {
                unknown = raw;
                return false;
            }
            views |= All[i].View;
        }
        return true;
    }

    /// <summary>Flips the views whose keys went down this frame.</summary>
    public static void Poll(DebugViews views, Input.DesktopInput input)
    {
        for (int i = 0; i < All.Length; i++)
            if (input.WindowKeyPressed((Engine.Key)All[i].Key)) views.Toggle(All[i].View);
    }
}
