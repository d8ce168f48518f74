using System.Globalization;

namespace Rankrunner.Desktop.Input;

/// <summary>
/// Scripted input for demos and tests, one command per line, applied before the given frame runs (frames count
/// from 1; '#' starts a comment):
/// <code>
/// frame 30 axes 1 0        # movement axes, as if keys were held, until changed
/// frame 40 drag 0 1        # the on-screen joystick dragged to these axes, until "frame N undrag"
/// frame 60 tap Pause       # press, release and click the button named Pause
/// frame 90 press Fire      # press only; "release Fire" releases and clicks
/// frame 100 key Down       # the key goes down for this frame and up at the next (menus, weapons, pause)
/// frame 120 mouse 40 -10   # the mouse moved by these pixels (x right, y down) this frame: the device in use, and the sniper view's aim
/// frame 200 quit
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum Kind { Axes, Drag, Undrag, Tap, Press, Release, Key, Mouse, Quit }

    public readonly record struct Step(int Frame, Kind Kind, string Name, float H, float V, Engine.Key Key = Engine.Key.None);

    readonly List<Step> _steps;
    int _next;

    InputScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Parse(string text, string fileName)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string where = $"{fileName}, line {i + 1}";
            if (parts.Length < 3 || parts[0] != "frame" || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{where}: expected 'frame N command ...', got '{line.Trim()}'.");
            string cmd = parts[2];
            switch (cmd)
            {
                case "axes" or "drag":
                    if (parts.Length != 5 || !TryFloat(parts[3], out float h) || !TryFloat(parts[4], out float v))
                        throw new FormatException($"{where}: '{cmd}' needs two numbers (horizontal vertical).");
                    steps.Add(new Step(frame, cmd == "axes" ? Kind.Axes : Kind.Drag, "", Math.Clamp(h, -1f, 1f), Math.Clamp(v, -1f, 1f)));
                    break;
                case "mouse":
                    if (parts.Length != 5 || !TryFloat(parts[3], out float dx) || !TryFloat(parts[4], out float dy) || !float.IsFinite(dx) || !float.IsFinite(dy))
                        throw new FormatException($"{where}: 'mouse' needs two numbers (pixels right, pixels down).");
                    steps.Add(new Step(frame, Kind.Mouse, "", dx, dy));
                    break;
                case "tap" or "press" or "release":
                    if (parts.Length != 4) throw new FormatException($"{where}: '{cmd}' needs one button name.");
                    steps.Add(new Step(frame, cmd switch { "tap" => Kind.Tap, "press" => Kind.Press, _ => Kind.Release }, parts[3], 0, 0));
                    break;
                case "key":
                    var key = parts.Length == 4 ? Engine.KeyNames.Parse(parts[3]) : Engine.Key.None;
                    if (key == Engine.Key.None) throw new FormatException($"{where}: 'key' needs one key name (Down, Enter, Escape, Tab, 1...).");
                    steps.Add(new Step(frame, Kind.Key, parts[3], 0, 0, key));
                    break;
                case "undrag" or "quit":
                    if (parts.Length != 3) throw new FormatException($"{where}: '{cmd}' takes nothing more.");
                    steps.Add(new Step(frame, cmd == "quit" ? Kind.Quit : Kind.Undrag, "", 0, 0));
                    break;
                default:
                    throw new FormatException($"{where}: unknown command '{cmd}' (axes, drag, undrag, tap, press, release, key, mouse, quit).");
            }
        }
        // OrderBy is stable: commands of one frame keep their file order.
        return new InputScript(steps.OrderBy(s => s.Frame).ToList());
    }

    static bool TryFloat(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);

    /// <summary>The steps due before <paramref name="frame"/> runs, in file order.</summary>
    public bool TryNext(int frame, out Step step)
    {
        if (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            step = _steps[_next++];
            return true;
        }
        step = default;
        return false;
    }

    public int LastFrame => _steps.Count == 0 ? 0 : _steps[^1].Frame;
}
