/*
 * Adds a generated scene to a content folder and keeps the build indices stored there in step with
 * the build list. Create runs it all: it checks the name and the files, parses build.json with
 * Entries, lets InsertIndex choose the position and InsertEntry compose the new list, and only
 * then starts writing. The scene file goes first, then build.json, then a pass over scenes and
 * templates that shifts stored indices. A scene's place in the build list is its build index,
 * which is why an insertion affects other files. No state is kept between calls.
 */
using System.Text.RegularExpressions;

namespace Rankrunner.Game.Authoring;

/// <summary>
/// A new level in one step: a small level that already plays from start to finish (the level core and its HUD,
/// the hero and the follow camera, a floor with bounds, three zombies, coins, the exit door and the finish, a look
/// and music), written to scenes/NAME.json and listed in build.json after the last level. A level maker then
/// reshapes it with the game running (--watch).
/// </summary>
public static partial class StarterLevel
{
    /// <summary>
    /// One letter and up to 47 more characters make the limit of 48. The name goes unescaped into a
    /// file path and into JSON text, so admitting further characters here means adding escaping
    /// there.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_-]{0,47}$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Group 1 holds the digits and ends the match; Renumber relies on that when it keeps what
    /// comes before them. A quoted or negative number does not match and stays as it is.
    /// </summary>
    [GeneratedRegex("\"lvlNumber\"\\s*:\\s*(\\d+)")]
    private static partial Regex LevelNumber();

    /// <summary>
    /// Writes the level into the content folder. Returns null when done, else why not (nothing is written then):
    /// a bad name, a scene file or build entry that exists already, or a build list that cannot be read.
    /// <paramref name="report"/> receives a line for each file written.
    /// </summary>
    public static string? Create(string contentDir, string name, Action<string> report)
    {
        if (!NamePattern().IsMatch(name))
            return $"'{name}' cannot name a level: use letters, digits, '_' or '-', starting with a letter (at most 48).";
        // Always a forward slash, whatever the platform, since this form is stored in build.json;
        // the path used for disk access is built separately below.
        string relative = $"scenes/{name}.json";
        string scenePath = Path.Combine(contentDir, "scenes", name + ".json");
        string buildPath = Path.Combine(contentDir, "build.json");
        if (File.Exists(scenePath)) return $"{relative} exists already; a new level never overwrites one.";
        if (!File.Exists(buildPath)) return $"No build.json in '{contentDir}'; use --content DIR.";
        string build = File.ReadAllText(buildPath);
        List<(string Name, string File)> entries;
        try
        {
            // Parsed before the first write, so malformed JSON ends in a message with the folder
            // untouched.
            entries = Entries(build);
        }
        catch (System.Text.Json.JsonException e)
        {
            return $"build.json cannot be read ({e.Message}); fix it first.";
        }
        // The scene file may be absent while its name is still listed, so the list is checked as
        // well. The comparison is case-sensitive.
        if (entries.Exists(e => e.Name == name)) return $"build.json already lists a scene named '{name}'.";
        // Serves both as position in the list and as the new scene's build index. It and the new
        // list text are worked out before any write, from the files as they stood.
        int at = InsertIndex(contentDir, entries);
        string newBuild = InsertEntry(build, entries, at, name, relative);

        // Does nothing when the folder is there already.
        Directory.CreateDirectory(Path.GetDirectoryName(scenePath)!);
        // Written before build.json, so that a failure here cannot leave the list naming a scene
        // that was not written.
        File.WriteAllText(scenePath, Json(name));
        report($"Wrote {relative}.");
        File.WriteAllText(buildPath, newBuild);
        // The entries are still the old list, so the one at this index is the scene that has just
        // been pushed back by one; there is none when the level went to the end.
        report($"Listed it in build.json at build index {at}{(at < entries.Count ? $", before '{entries[at].Name}'" : "")}.");
        // Buttons name the scenes they load by build index: those that pointed past the new entry move with it.
        foreach (var file in ContentFiles(contentDir))
        {
            string text = File.ReadAllText(file);
            // With the new scene at 3, a stored 2 stays, 3 becomes 4 and 7 becomes 8. Replace goes
            // over the text once, so a shifted number is not shifted again, but running the whole
            // pass twice for one insertion would move everything by two.
            string moved = LevelNumber().Replace(text, m =>
            {
                int n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                return n >= at ? Renumber(m, n + 1) : m.Value;
            });
            // Files without a shifted index are neither rewritten nor reported; the new scene is
            // among them, as its text holds no "lvlNumber".
            if (moved == text) continue;
            File.WriteAllText(file, moved);
            report($"Moved the build indices from {at} on by one in {Path.GetRelativePath(contentDir, file).Replace('\\', '/')}.");
        }
        return null;
    }

    /// <summary>
    /// Group positions count from the start of the whole file, so the match's own start is
    /// subtracted. In "lvlNumber": 9 the 13 characters before the digit are kept, spacing included,
    /// and 10 is put after them, even though it is longer.
    /// </summary>
    static string Renumber(Match m, int n) =>
        m.Value[..(m.Groups[1].Index - m.Index)] + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Looks only at the top level of the two folders and skips one that is missing. Each folder's
    /// list is complete before its first file is handed out, so the caller can rewrite files while
    /// looping. Ordinal order keeps the reports in the same order on every machine.
    /// </summary>
    static IEnumerable<string> ContentFiles(string contentDir)
    {
        foreach (var folder in new[] { "scenes", "templates" })
        {
            string dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)) yield return file;
        }
    }

    /// <summary>
    /// Keeps the order of the array, because callers use list positions as build indices. Comments
    /// and trailing commas are accepted, as the file is edited by hand too, and a null name or file
    /// becomes an empty string.
    /// </summary>
    static List<(string Name, string File)> Entries(string build)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(build, new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var list = new List<(string, string)>();
        foreach (var e in doc.RootElement.GetProperty("scenes").EnumerateArray())
            list.Add((e.GetProperty("name").GetString() ?? "", e.GetProperty("file").GetString() ?? ""));
        return list;
    }

    /// <summary>
    /// Levels follow the intro in play order: the new one goes after the last of the first run of scenes that hold
    /// a level core (so before the ending and the test beds after it); with no level yet, at the end.
    /// </summary>
    static int InsertIndex(string contentDir, List<(string Name, string File)> entries)
    {
        // Stays -1 until a level is seen. For intro, level, level, ending, test bed it reaches 2,
        // the ending stops the loop, and the result is 3, even if the test bed has a level core.
        int lastLevel = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            string path = Path.Combine(contentDir, entries[i].File);
            // A plain text search, quotes included, so a longer name that merely begins the same
            // way does not count. The starter scene contains this text, so the next new level
            // lands after it. A listed file that does not exist counts as no level and ends a run.
            bool isLevel = File.Exists(path) && File.ReadAllText(path).Contains("\"LevelCore\"", StringComparison.Ordinal);
            if (isLevel) lastLevel = i;
            else if (lastLevel >= 0) break;
        }
        return lastLevel >= 0 ? lastLevel + 1 : entries.Count;
    }

    /// <summary>The build list with one more entry, written in the file's own style (one entry a line).</summary>
    static string InsertEntry(string build, List<(string Name, string File)> entries, int at, string name, string file)
    {
        // Doubled braces stand for single ones in an interpolated string.
        string line = $"{{\"name\": \"{name}\", \"file\": \"{file}\"}}";
        if (entries.Count > 0)
        {
            // After the entry before it, keeping that line's indentation.
            var (prevName, _) = entries[Math.Max(0, at - 1)];
            // Finds the entry in the raw text, so that comments and layout elsewhere in the file
            // survive. It matches only an object without nested braces whose name is spelled as
            // parsed; otherwise the list is rebuilt below. Existing names may hold regex
            // characters, hence the escape.
            var prev = new Regex("\\{[^{}]*\"name\"\\s*:\\s*\"" + Regex.Escape(prevName) + "\"[^{}]*\\}");
            var m = prev.Match(build);
            if (m.Success)
            {
                // Without an earlier line break the search gives -1 and the line starts at 0.
                // Everything before the entry on its line is copied as indentation, so each entry
                // needs to start its own line.
                int lineStart = build.LastIndexOf('\n', m.Index) + 1;
                string indent = build[lineStart..m.Index];
                if (at == 0) return build[..m.Index] + line + ",\n" + indent + build[m.Index..];
                // The comma goes right after the previous entry, and whatever followed that entry,
                // a comma or the closing bracket, now follows the new one. This works in the
                // middle and at the end alike.
                return build[..(m.Index + m.Length)] + ",\n" + indent + line + build[(m.Index + m.Length)..];
            }
        }
        // Reached with an empty list or when the entry was not found in the text. The file is
        // composed anew from the parsed names and files, so nothing else in it is carried over.
        var rest = entries.Select(e => $"    {{\"name\": \"{e.Name}\", \"file\": \"{e.File}\"}}").ToList();
        rest.Insert(at, "    " + line);
        return "{\n  \"scenes\": [\n" + string.Join(",\n", rest) + "\n  ]\n}\n";
    }

    /// <summary>The starter level's scene file.</summary>
    public static string Json(string name) => Template.Replace("NAME", name);

    /// <summary>
    /// A whole JSON object, put where the unquoted ZOMBIE stands, so the three enemies share one
    /// set of overrides.
    /// </summary>
    const string Zombie = """{"EnemyHp": {"hpEnemy": "$weakEnemyHealth", "expReward": "$weakEnemyExp", "dieCoins": "$enemyCoinDrop"}, "EnemyMotor": {"speed": "$weakEnemySpeed", "enemyDamage": "$weakEnemyDamage", "rangeFindPoint": "$enemyWanderPick"}, "NavAgent": {"Speed": "$weakEnemySpeed"}}""";

    /// <summary>
    /// Becomes valid JSON only after the ZOMBIE replacement. Both replacements are case-sensitive
    /// and hit every occurrence, so keep the capitals NAME and ZOMBIE out of other text; ids such
    /// as zombie1 are unaffected. References like #door, #finish and #core point at ids in this
    /// same text and must be renamed with them. The door is turned by 90 degrees, so its leaf, 4
    /// wide, covers z 0 to 4, between wall pieces that end at -0.5 and begin at 4.3; move these
    /// together.
    /// </summary>
    static readonly string Template = """
{
  "name": "NAME",
  "objects": [
    {"name": "Music", "components": [{"type": "MusicTrack", "Piece": "meadow"}]},
    {"name": "Look", "components": [{"type": "SceneLook", "SkyColor": "#5fb0ff", "HorizonColor": "#d4ecff", "FogStart": 45, "FogEnd": 170, "SunDirection": [-0.3, -1, 0.4], "SunColor": "#eadcc0", "AmbientColor": "#74809a"}]},
    {
      "template": "LevelCore",
      "id": "core",
      "overrides": {
        "GameController": {"finishDoor": "#door/Animator", "finishTrigger": "#finish", "ammoCount": [0, 0, 0, 0], "arsenalOpenItem": [true, false, false, false]},
        "Hud/HealthBar/UiSlider": {"MaxValue": "$heroHealth", "Value": "$heroHealth"},
        "Hud/ExpBar/UiSlider": {"MaxValue": "$rankExp", "Value": 0},
        "Hud/Skills/Skill1/ButtonSkill": {"pref": "@Bomb", "speed": "$bombRecharge"},
        "Hud/Skills/Skill2/ButtonSkill": {"pref": "@IceShot", "speed": "$iceShotRecharge"},
        "Hud/Skills/Skill3/ButtonSkill": {"pref": "@Helper", "speed": "$helperRecharge"}
      }
    },
    {"template": "MainCamera", "id": "camera", "position": [0, 4.0, -7.0]},
    {"template": "Hero", "id": "hero", "position": [0, 0, 2], "rotation": [0, 90, 0], "overrides": {"PlayerMotor": {"moveForce": "$heroRunSpeed"}}},

    {"template": "Block", "name": "Ground", "position": [20, -0.5, 3], "scale": [64, 1, 16], "overrides": {"MeshRenderer": {"Color": "#6fa35a"}}},
    {"name": "Path", "position": [20, 0.005, 2], "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": "#d9c89e", "Size": [64, 0.01, 3]}]},
    {"template": "Wall", "name": "BackWall", "position": [20, 1, 10.7], "scale": [64, 2, 0.6]},
    {"name": "BoundFront", "tag": "Wall", "position": [20, 0.6, -4.8], "components": [{"type": "BoxCollider", "Size": [64, 1.2, 0.4]}, {"type": "NavArea", "Walkable": false}]},
    {"template": "Wall", "name": "StartWall", "position": [-11.7, 1, 3], "scale": [0.6, 2, 16]},
    {"template": "Wall", "name": "EndWall", "position": [51.7, 1, 3], "scale": [0.6, 2, 16]},
    {"template": "Tree", "id": "tree1", "position": [6, 0, 8]},
    {"template": "Tree", "id": "tree2", "position": [22, 0, 8.5]},
    {"template": "Rock", "id": "rock1", "position": [15, 0, -2.5]},

    {"template": "Coin", "id": "coin1", "position": [5, 0, 2]},
    {"template": "Coin", "id": "coin2", "position": [6.5, 0, 2]},
    {"template": "Coin", "id": "coin3", "position": [8, 0, 2]},
    {"template": "Crate", "id": "crate1", "position": [18, 0, 6]},

    {"template": "Enemy", "id": "zombie1", "position": [14, 0, 3], "rotation": [0, -90, 0], "overrides": ZOMBIE},
    {"template": "Enemy", "id": "zombie2", "position": [22, 0, 0], "rotation": [0, -90, 0], "overrides": ZOMBIE},
    {"template": "Enemy", "id": "zombie3", "position": [30, 0, 5], "rotation": [0, -90, 0], "overrides": ZOMBIE},

    {
      "id": "door", "name": "ExitDoor", "position": [40, 0, 2], "rotation": [0, 90, 0],
      "components": [{"type": "Animator", "enabled": false, "Controller": "anim:ExitDoor"}],
      "children": [
        {"name": "PostL", "tag": "Wall", "position": [-2.2, 1.6, 0], "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": "#6b4f3a", "Size": [0.4, 3.2, 0.7], "CastShadow": true}, {"type": "BoxCollider", "Size": [0.4, 3.2, 0.7]}]},
        {"name": "PostR", "tag": "Wall", "position": [2.2, 1.6, 0], "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": "#6b4f3a", "Size": [0.4, 3.2, 0.7], "CastShadow": true}, {"type": "BoxCollider", "Size": [0.4, 3.2, 0.7]}]},
        {"name": "Lintel", "position": [0, 3.35, 0], "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": "#6b4f3a", "Size": [4.9, 0.35, 0.7]}]},
        {"name": "Leaf", "tag": "Wall", "position": [0, 1.5, 0], "components": [{"type": "RigidBody", "IsKinematic": true, "UseGravity": false}, {"type": "MeshRenderer", "Shape": "Box", "Color": "#a0522d", "Size": [4, 3, 0.25], "CastShadow": true}, {"type": "BoxCollider", "Size": [4, 3, 0.25]}]}
      ]
    },
    {"name": "DoorWallBack", "tag": "Wall", "position": [40, 1.5, 7.4], "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": "#8e7a5a", "Size": [0.6, 3, 6.2]}, {"type": "BoxCollider", "Size": [0.6, 3, 6.2]}]},
    {"name": "DoorWallFront", "tag": "Wall", "position": [40, 1.5, -2.6], "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": "#8e7a5a", "Size": [0.6, 3, 4.2]}, {"type": "BoxCollider", "Size": [0.6, 3, 4.2]}]},
    {
      "id": "finish", "name": "Finish", "position": [46, 0, 2],
      "components": [
        {"type": "BoxCollider", "IsTrigger": true, "Size": [3, 3, 5], "Center": [0, 1.5, 0]},
        {"type": "FinishTrigger", "finishScreen": "#core>Hud>Results", "winScore": "#core>Hud>Results>Score/UiText", "coinScore": "#core>Hud>Results>Coins/UiText", "plimLvl": "#core>Hud>Results>RankName/UiText", "timerWin": "#core>Hud>Results>Time/UiText", "plim": "#core>Hud>Results>RankPicture/UiImage", "plimSprites": ["picture:rank_plim", "picture:rank_pro", "picture:rank_hacker"]}
      ],
      "children": [{"template": "FinishGate", "position": [-1.5, 0, 0], "rotation": [0, 90, 0]}]
    }
  ]
}

""".Replace("ZOMBIE", Zombie);
}
