using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The key bindings page: a row per play action with its key and its pad button. A row's button listens for the
/// next key (or pad button) and binds it; a swap with another action, or a key the window keeps, is said on the
/// status line, and every change is stored at once. Texts are rebuilt only when the bindings or the listening
/// change, never per frame.
/// </summary>
public class BindingsPage : Component
{
    public UiText? status;
    public LocalizationText? pressKeyWord;
    public LocalizationText? pressButtonWord;
    public LocalizationText? cancelHintWord;

    /// <summary>Status lines, with {0} the action, {1} its new key or button, {2} the other action, {3} what it took.</summary>
    public LocalizationText? boundWord;
    public LocalizationText? swappedWord;
    public LocalizationText? keptForFullScreenWord;
    public LocalizationText? keptForPauseWord;
    public LocalizationText? keptForDebugWord;
    public LocalizationText? resetWord;

    /// <summary>The colour of the key or button a change just gave, so a swap shows on both rows.</summary>
    public Rgba changedColor = new(255, 210, 63);
    public Rgba normalColor = new(238, 240, 255);

    readonly List<BindingRow> _rows = new();
    BindingRow? _listening;
    InputDevice _listeningFor;
    int _shownVersion = -1;
    int _captures;
    InputAction _changedA, _changedB;
    InputDevice _changedOn;

    InputState Input => Host.Input;

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(_rows, includeInactive: true);
        Rebuild();
    }

    protected override void OnEnable()
    {
        _captures = Input.CaptureCount;
        if (status is not null) status.Text = "";
        _changedA = _changedB = InputAction.None;
        _shownVersion = -1;
    }

    protected override void OnDisable()
    {
        // Leaving the page while it listens must not leave the next key caught.
        if (_listening is not null && Input.Capturing is not null) Input.CancelCapture();
        _listening = null;
    }

    protected override void Update()
    {
        if (Input.CaptureCount != _captures)
        {
            _captures = Input.CaptureCount;
            if (_listening is not null) Finish();
        }
        if (Input.Bindings.Version != _shownVersion) Rebuild();
    }

    /// <summary>Listens for the next key or pad button for a row; Esc (or Start) leaves its binding as it was.</summary>
    public void Listen(BindingRow row, InputDevice device)
    {
        Input.BeginCapture(device);
        _listening = row;
        _listeningFor = device == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        _captures = Input.CaptureCount;
        SetStatus(cancelHintWord);
        Rebuild();
    }

    public void ResetToDefaults()
    {
        if (_listening is not null) Input.CancelCapture();
        _listening = null;
        _captures = Input.CaptureCount;
        Input.Bindings.ResetToDefaults();
        Input.Bindings.Save(Host.Settings);
        _changedA = _changedB = InputAction.None;
        SetStatus(resetWord);
        Rebuild();
    }

    void Finish()
    {
        var row = _listening!;
        _listening = null;
        var bindings = Input.Bindings;
        var action = row.action;
        RebindOutcome outcome;
        InputAction other;
        string given;
        if (Input.CapturedKey != Key.None)
        {
            outcome = bindings.RebindKey(action, Input.CapturedKey, out other);
            given = KeyNames.Label(Input.CapturedKey);
            _changedOn = InputDevice.Keyboard;
        }
        else if (Input.CapturedPad != PadButton.None)
        {
            outcome = bindings.RebindPad(action, Input.CapturedPad, out other);
            given = PadNames.Label(Input.CapturedPad);
            _changedOn = InputDevice.Gamepad;
        }
        else
        {
            // Cancelled: nothing changed.
            if (status is not null) status.Text = "";
            Rebuild();
            return;
        }
        if (outcome == RebindOutcome.Refused)
        {
            var word = _changedOn != InputDevice.Keyboard ? keptForPauseWord
                : InputBindings.IsDebugKey(Input.CapturedKey) ? keptForDebugWord : keptForFullScreenWord;
            Say(word, row.ActionName, given, "", "");
            _changedA = _changedB = InputAction.None;
            Rebuild();
            return;
        }
        bindings.Save(Host.Settings);
        _changedA = action;
        _changedB = other;
        if (outcome == RebindOutcome.Swapped)
        {
            string took = _changedOn == InputDevice.Keyboard ? bindings.KeyLabel(other) : bindings.PadLabel(other);
            Say(swappedWord, row.ActionName, given, RowOf(other)?.ActionName ?? other.ToString(), took);
        }
        else Say(boundWord, row.ActionName, given, "", "");
        Rebuild();
    }

    BindingRow? RowOf(InputAction action)
    {
        for (int i = 0; i < _rows.Count; i++)
            if (_rows[i].action == action) return _rows[i];
        return null;
    }

    void SetStatus(LocalizationText? word)
    {
        if (status is not null) status.Text = word?.Current ?? "";
    }

    void Say(LocalizationText? pattern, string action, string given, string other, string took)
    {
        if (status is null || pattern is null) return;
        status.Text = string.Format(CultureInfo.InvariantCulture, pattern.Current, action, given, other, took);
    }

    void Rebuild()
    {
        var bindings = Input.Bindings;
        _shownVersion = bindings.Version;
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var a = row.action;
            bool listening = row == _listening;
            bool changed = a != InputAction.None && (a == _changedA || a == _changedB);
            if (row.keyText is { } key)
            {
                key.Text = listening && _listeningFor == InputDevice.Keyboard ? pressKeyWord?.Current ?? "…" : KeyText(bindings, a);
                key.Color = changed && _changedOn == InputDevice.Keyboard ? changedColor : normalColor;
            }
            if (row.padText is { } pad)
            {
                pad.Text = listening && _listeningFor == InputDevice.Gamepad ? pressButtonWord?.Current ?? "…" : PadText(bindings, a);
                pad.Color = changed && _changedOn == InputDevice.Gamepad ? changedColor : normalColor;
            }
        }
    }

    /// <summary>The action's keys: "W / ↑" when a second key gives it too.</summary>
    static string KeyText(InputBindings bindings, InputAction action)
    {
        var b = bindings[action];
        string first = KeyNames.Label(b.Key), second = KeyNames.Label(b.Key2);
        if (first.Length == 0) return second.Length == 0 ? "—" : second;
        return second.Length == 0 ? first : first + " / " + second;
    }

    /// <summary>The action's pad button; moving without one is the left stick's.</summary>
    static string PadText(InputBindings bindings, InputAction action)
    {
        string label = bindings.PadLabel(action);
        if (label.Length > 0) return label;
        return action switch
        {
            InputAction.MoveUp => "LS ↑",
            InputAction.MoveDown => "LS ↓",
            InputAction.MoveLeft => "LS ←",
            InputAction.MoveRight => "LS →",
            _ => "—",
        };
    }
}
