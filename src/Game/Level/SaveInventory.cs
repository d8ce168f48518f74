using System.Text.Json.Serialization;

namespace Rankrunner.Game.Level;

/// <summary>
/// The stored inventory: ammunition and opened weapons by weapon number, the rank and the experience bar.
/// Its JSON form is the stored format, members in this order:
/// <c>{"inventory":[0,10,0,0],"wearponOpen":[true,true,false,false],"playerLvl":1,"sliderLvl":40}</c>.
/// Every member must be present for a stored text to count as an inventory: a record cut short is damaged, not an
/// empty arsenal at rank 0, and the level then keeps its own.
/// </summary>
public class SaveInventory
{
    [JsonRequired] public int[] inventory;
    [JsonRequired] public bool[] wearponOpen;
    [JsonRequired] public int playerLvl;
    [JsonRequired] public float sliderLvl;

    public SaveInventory()
    {
        inventory = new int[4];
        wearponOpen = new bool[4];
    }
}
