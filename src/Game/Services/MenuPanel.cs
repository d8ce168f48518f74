using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>The main menu's pages (main, levels, options, comment board): one shows at a time.</summary>
public class MenuPanel : Component
{
    public SceneObject?[] panels = Array.Empty<SceneObject?>();

    public void Show(int index)
    {
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].Exists()) panels[i]!.SetActive(i == index);
    }
}
