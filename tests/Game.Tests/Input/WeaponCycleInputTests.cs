namespace Rankrunner.Game.Tests.Input;

/// <summary>Next and previous weapon on Level 1's arsenal, from each device.</summary>
public class WeaponCycleInputTests
{
    public enum Device { Keyboard, Pad, Wheel }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    [InlineData(Device.Wheel)]
    public void NextAndPrevious_GoRoundTheOwnedWeapons_PassingOverClosedOnes(Device device)
    {
        using var s = new ShippedScreen("Level1");
        var hero = s.Gc.pm!;
        void Next() => Press(s, device, next: true);
        void Previous() => Press(s, device, next: false);

        // Only the sword is owned at the start: there is nothing to go to.
        hero.ShowItemOnBody(0);
        Next();
        Assert.Equal(1, hero.typeAttack);

        // The bow and the rifle open (as chests open them); the shotgun stays closed.
        s.Gc.AddArsenalNewWeapon(1, 5);
        s.Gc.AddArsenalNewWeapon(3, 5);
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Next();
            order.Add(hero.typeAttack);
        }
        Previous();
        order.Add(hero.typeAttack);
        Previous();
        order.Add(hero.typeAttack);
        Assert.Equal(new[] { 2, 4, 1, 4, 2 }, order);
        // The weapon button shows what the arsenal button chose, as after a click.
        Assert.Equal("weapon_bow", s.Gc.weaponImageBtn!.Picture!.Name);

        // Empty hands (the weapon ran dry): next starts at the first weapon, previous at the last.
        hero.typeAttack = 0;
        Previous();
        Assert.Equal(4, hero.typeAttack);
        hero.typeAttack = 0;
        Next();
        Assert.Equal(1, hero.typeAttack);
    }

    [Fact]
    public void WhileAMenuIsUp_TheWeaponStays()
    {
        using var s = new ShippedScreen("Level1");
        s.Gc.AddArsenalNewWeapon(1, 5);
        s.Gc.pm!.ShowItemOnBody(0);
        s.Key(Key.Escape);
        s.Frame();
        s.Key(Key.Tab);
        s.Key(Key.D2);
        Assert.Equal(1, s.Gc.pm.typeAttack);
    }

    static void Press(ShippedScreen s, Device device, bool next)
    {
        switch (device)
        {
            case Device.Keyboard:
                s.Key(next ? Key.Tab : Key.Grave);
                break;
            case Device.Pad:
                var button = next ? PadButton.RightBumper : PadButton.LeftBumper;
                s.Dev.PadDown(button);
                s.Frame();
                s.Dev.PadUp(button);
                s.Frame();
                break;
            default:
                s.Dev.MouseWheel = next ? -1f : 1f;
                s.Frame(2);
                break;
        }
        s.Frame();
    }
}
