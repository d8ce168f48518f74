using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>The stored progress of the player: coins, the last level begun and the inventory record.</summary>
public partial class GameController
{
    /// <summary>Ranks run from "Plim" (0) to "Hacker" (2).</summary>
    const int TopRank = 2;

    public void InvLoad()
    {
        string text = GameSettings.Inventory.Get(Host.Settings);
        if (text == "") return;

        if (!JsonRecord.TryFromJson(text, out SaveInventory? inv, out string error))
        {
            Host.Log.Warn($"The stored inventory is damaged ({error}); the level keeps its own arsenal, rank and experience.");
            return;
        }
        // The game only ever writes four weapons; reading fewer would reach past the record.
        if (inv!.inventory is null || inv.wearponOpen is null ||
            inv.inventory.Length < ammoCount.Length || inv.wearponOpen.Length < ammoCount.Length)
        {
            Host.Log.Warn($"The stored inventory holds fewer weapons than the level's {ammoCount.Length}; the level keeps its own arsenal, rank and experience.");
            return;
        }
        // A rank that does not exist has no name, skills or picture on the results screen (which would fail there).
        if (inv.playerLvl < 0 || inv.playerLvl > TopRank)
        {
            Host.Log.Warn($"The stored inventory holds the rank {inv.playerLvl}, which does not exist; the level keeps its own arsenal, rank and experience.");
            return;
        }

        for (int i = 0; i < ammoCount.Length; i++)
        {
            ammoCount[i] = inv.inventory[i];
            arsenalOpenItem[i] = inv.wearponOpen[i];
            // A closed weapon's button stays as the level made it.
            if (arsenalOpenItem[i] && i < arsBtn.Length && arsBtn[i] is { } button) button.Interactable = true;
        }

        plimlvl = inv.playerLvl;
        PlimLvl(plimlvl);
        pm?.ItemLevel(plimlvl);
        if (sliderExp is not null) sliderExp.Value = inv.sliderLvl;
    }

    public void InvSave()
    {
        var inv = new SaveInventory();
        int n = Math.Min(ammoCount.Length, inv.inventory.Length);
        for (int i = 0; i < n; i++)
        {
            inv.inventory[i] = ammoCount[i];
            inv.wearponOpen[i] = arsenalOpenItem[i];
        }
        inv.playerLvl = plimlvl;
        inv.sliderLvl = sliderExp?.Value ?? 0f;
        GameSettings.Inventory.Set(Host.Settings, JsonRecord.ToJson(inv));
    }
}
