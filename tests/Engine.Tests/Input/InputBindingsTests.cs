/*
 * Checks the table that ties play and menu actions to keys and pad buttons: its defaults,
 * rebinding, saving and loading. Rebinding reports one of three outcomes, and a swap also names
 * the action that lost its key or button. The tests rebind in sequence on one InputBindings, so
 * later expectations rest on earlier calls, and FirstConflict returning null serves as the check
 * that the table is still consistent.
 */
namespace Rankrunner.Engine.Tests;

public class InputBindingsTests
{
    [Fact]
    public void Defaults_HaveNoConflictInAnyGroup_AndEveryPlayActionHasAKey()
    {
        var b = new InputBindings();
        Assert.Null(b.FirstConflict());
        // Relies on the enum's order: the loop covers the values from Confirm to Pause.
        for (var a = InputAction.Confirm; a <= InputAction.Pause; a++) Assert.NotEqual(Key.None, b[a].Key);
        Assert.Equal("Space", b.KeyLabel(InputAction.Attack));
        Assert.Equal("RT", b.PadLabel(InputAction.Attack));
        Assert.Equal("", b.Label(InputAction.Attack, InputDevice.Touch));
    }

    /// <summary>A menu draws its shortcut hints every frame: reading them must allocate nothing.</summary>
    [Fact]
    public void ShortcutHints_AllocateNothing()
    {
        // Space and F1 are labelled by their names, the keypad's digits with a prefix.
        string[] shortcuts = { "N", "c", "7", "Esc", "Space", "F1", "Keypad3" };
        // A first pass lets any labels that are built on first use be made before the bytes are
        // counted. The result array is created ahead of the count for the same reason.
        foreach (var s in shortcuts) KeyNames.Label(s);
        var labels = new string[shortcuts.Length];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < shortcuts.Length; i++) labels[i] = KeyNames.Label(shortcuts[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "N", "C", "7", "Esc", "Space", "F1", "Num3" }, labels);
    }

    [Fact]
    public void RebindKey_ToAFreeKey_Binds_ToATakenKey_Swaps_ToAWindowKey_IsRefused()
    {
        var b = new InputBindings();
        Assert.Equal(RebindOutcome.Bound, b.RebindKey(InputAction.Attack, Key.F, out _));
        Assert.Equal(Key.F, b[InputAction.Attack].Key);

        // Q belongs to Skill1 by default, so the two actions trade: Attack gets Q and Skill1 gets
        // F, the key Attack held until now.
        Assert.Equal(RebindOutcome.Swapped, b.RebindKey(InputAction.Attack, Key.Q, out var other));
        Assert.Equal(InputAction.Skill1, other);
        Assert.Equal(Key.Q, b[InputAction.Attack].Key);
        Assert.Equal(Key.F, b[InputAction.Skill1].Key);

        // A refusal changes nothing, which is why Attack still has Q below. F8 is accepted, so
        // function keys are not refused as a group.
        Assert.Equal(RebindOutcome.Refused, b.RebindKey(InputAction.Attack, Key.F11, out _));
        Assert.Equal(RebindOutcome.Refused, b.RebindKey(InputAction.Attack, Key.F3, out _));
        Assert.Equal(RebindOutcome.Refused, b.RebindKey(InputAction.Attack, Key.F7, out _));
        Assert.Equal(RebindOutcome.Bound, b.RebindKey(InputAction.Skill1, Key.F8, out _));
        Assert.Equal(Key.Q, b[InputAction.Attack].Key);
        // A menu action may share a key with play: the two are never live together.
        Assert.Equal(RebindOutcome.Bound, b.RebindKey(InputAction.Confirm, Key.Q, out _));
        Assert.Null(b.FirstConflict());
    }

    [Fact]
    public void RebindPad_Swaps_AndStartStaysWithPause()
    {
        var b = new InputBindings();
        // Y belongs to Skill2 by default, so Skill2 receives X, the button Skill1 gives up.
        Assert.Equal(RebindOutcome.Swapped, b.RebindPad(InputAction.Skill1, PadButton.Y, out var other));
        Assert.Equal(InputAction.Skill2, other);
        Assert.Equal(PadButton.X, b[InputAction.Skill2].Pad);
        Assert.Equal(RebindOutcome.Refused, b.RebindPad(InputAction.Attack, PadButton.Start, out _));
        // Giving A to a skill takes the attack's second pad button away.
        b.RebindPad(InputAction.Skill3, PadButton.A, out _);
        Assert.Equal(PadButton.None, b.SecondPad(InputAction.Attack));
    }

    [Fact]
    public void SavedBindings_LoadBack_InAFreshHost()
    {
        using var t = new TestHost();
        t.Host.Input.Bindings.RebindKey(InputAction.Skill2, Key.G, out _);
        t.Host.Input.Bindings.Save(t.Host.Settings);
        // Starts from the defaults and reads the same settings the host's bindings were saved to,
        // so G can only have come from storage.
        var again = new InputBindings();
        again.Load(t.Host.Settings, t.Host.Log);
        Assert.Equal(Key.G, again[InputAction.Skill2].Key);
        Assert.Equal(t.Host.Input.Bindings.ToJson(), again.ToJson());
    }

    /// <summary>
    /// The second argument names the action whose entry is damaged and must come back at its
    /// default; it is null where no single action is to be checked. The last two rows hold half of
    /// a surrogate pair, once in a key name and once in an action name.
    /// </summary>
    [Theory]
    [InlineData("{not json", null)]
    [InlineData("[1,2]", null)]
    [InlineData("{\"Attack\":{\"key\":\"Banana\"}}", InputAction.Attack)]
    [InlineData("{\"Attack\":{\"key\":\"F11\"}}", InputAction.Attack)]
    [InlineData("{\"Attack\":{\"pad\":\"7\"}}", InputAction.Attack)]
    [InlineData("{\"Attack\":5}", InputAction.Attack)]
    [InlineData("{\"Jump\":{\"key\":\"J\"},\"Skill1\":{\"key\":\"J\"}}", null)]
    [InlineData("{\"Skill1\":{\"key\":\"E\"}}", null)] // E is Skill2's: a conflict brings back every default
    [InlineData("{\"Attack\":{\"key\":\"K\\ud800\"}}", InputAction.Attack)]
    [InlineData("{\"Att\\udfffack\":{\"key\":\"K\"}}", null)]
    public void DamagedOrUnknownStoredBindings_FallBackToDefaults_WithALogLine(string stored, InputAction? damaged)
    {
        using var t = new TestHost();
        var warnings = new List<string>();
        // Subscribed before Load, since the warnings are written during that call.
        t.Host.Log.Written += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        t.Host.Settings.SetString(InputBindings.SettingKey, stored);
        var b = new InputBindings();
        b.Load(t.Host.Settings, t.Host.Log);
        Assert.NotEmpty(warnings);
        if (damaged is { } a) Assert.Equal(InputBindings.Default(a), b[a]);
        // An unknown action is passed over without losing the valid entry beside it: Skill1 still
        // gets J.
        if (stored.Contains("Jump")) Assert.Equal(Key.J, b[InputAction.Skill1].Key);
        Assert.Null(b.FirstConflict());
    }
}
