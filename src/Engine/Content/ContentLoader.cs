/*
 * Turns a folder of JSON files into a config, a build list, a shared asset library and scenes. The
 * public Load and Build methods wrap internal ones that add faults to a list passed in, then throw
 * if that list is not empty. The library comes first: plain assets, then templates, which are
 * built depth-first as they ask for one another; scenes are built afterwards against that library.
 * Template stages, the chain of open templates, the broken set and the current sink are plain
 * shared state, so a loader belongs to one thread at a time.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Reads a content folder: the build list, the library (balance values, sounds, pictures, animation
/// controllers, templates) and, on demand, scenes. Component types resolve by class name in the engine and
/// the registered assemblies; members bind by exact name (<see cref="ContentMembers"/>). Every fault names the
/// file, the object path, the field and what was expected; all faults are collected before a
/// <see cref="ContentException"/> is thrown.
/// </summary>
public sealed class ContentLoader
{
    enum TemplateStage { Building, Members, Done, Broken }

    /// <summary>
    /// Template name to relative path. It is filled completely before the first template is built,
    /// so a template may name one that sorts after it.
    /// </summary>
    readonly Dictionary<string, string> _templateFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// How far each template has got; a name without an entry has not been started.
    /// </summary>
    readonly Dictionary<string, TemplateStage> _templateStages = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the templates being built right now, outermost first. It gives the "A &gt; B &gt;
    /// A" text of cycle faults and the nesting depth on the way down.
    /// </summary>
    readonly List<string> _templateChain = new();
    readonly Dictionary<string, (int Objects, int Components, int Depth)> _templateSizes = new(StringComparer.Ordinal);
    readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    /// <summary>
    /// The faults of the one library read, kept so that later calls report them again without
    /// reading the files.
    /// </summary>
    List<string> _libraryFaults = new();
    /// <summary>
    /// Kept open on purpose: the elements in Balance point into this document and cannot be read
    /// once it is disposed.
    /// </summary>
    JsonDocument? _balanceDocument;

    public ContentLoader(string root)
    {
        // A relative root is resolved here, once, so a later change of the current directory does
        // not move the content folder.
        Root = Path.GetFullPath(root);
        Library = new ContentLibrary { Root = Root };
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    public ComponentTypes Types { get; } = new();

    /// <summary>What the library load produced; scenes built by this loader refer to it.</summary>
    public ContentLibrary Library { get; }

    /// <summary>
    /// True once the library has been read to the end, even when it had faults; it does not mean
    /// that the library is usable.
    /// </summary>
    public bool LibraryLoaded { get; private set; }

    /// <summary>
    /// Top-level values of balance.json that passed the checks in ReadBalance. They stay readable
    /// only while the balance document is open.
    /// </summary>
    internal Dictionary<string, JsonElement> Balance { get; } = new(StringComparer.Ordinal);

    /// <summary>Makes the component classes of an assembly (the game's) available to content.</summary>
    public ContentLoader RegisterAssembly(Assembly assembly)
    {
        // Register before the library is loaded: templates are built once, during that load, and a
        // class added later does not bring back a template that failed for want of it.
        Types.Register(assembly);
        return this;
    }

    // ---- the whole folder --------------------------------------------------------------------

    /// <summary>
    /// Loads the library and the build list into the host: <c>Scenes.LoadScene(index or name)</c> then builds
    /// scenes from their files.
    /// </summary>
    public void Install(GameHost host)
    {
        // Both loads can throw, so they run before the host is touched: a faulty folder leaves the
        // host's content, build list and loader as they were.
        LoadLibrary();
        var entries = LoadBuildList();
        host.Content = Library;
        host.Scenes.SetBuildList(entries);
        host.Scenes.Loader = BuildScene;
    }

    /// <summary>config.json: the settings the game leaves to us; a missing file gives an empty config.</summary>
    public GameConfig LoadConfig()
    {
        var faults = new List<string>();
        var config = ReadConfig(faults);
        if (faults.Count > 0) throw new ContentException(faults);
        return config;
    }

    public IReadOnlyList<BuildEntry> LoadBuildList()
    {
        var faults = new List<string>();
        var entries = ReadBuildList(faults);
        if (faults.Count > 0) throw new ContentException(faults);
        return entries;
    }

    /// <summary>
    /// Balance values, sounds, pictures, animations and templates, read once. Throws with every fault of every
    /// file (again on later calls: a library with faults is never used for play).
    /// </summary>
    public ContentLibrary LoadLibrary()
    {
        var faults = new List<string>();
        ReadLibrary(faults);
        if (faults.Count > 0) throw new ContentException(faults);
        return Library;
    }

    // ---- scenes ------------------------------------------------------------------------------

    /// <summary>Builds a scene of the build list: its objects are staged and wake when the scene becomes active.</summary>
    public Scene BuildScene(GameHost host, BuildEntry entry, int buildIndex)
    {
        // Returns at once when the library is already loaded, and throws its stored faults again
        // if it had any, so no scene is built on a broken library.
        LoadLibrary();
        var faults = new List<string>();
        var scene = BuildScene(host, entry.File, entry.Name, buildIndex, faults);
        if (faults.Count > 0 || scene is null) throw new ContentException(faults);
        return scene;
    }

    /// <summary>
    /// Returns null when the scene has faults, which are then in the sink. With a null expectedName
    /// the scene takes its name from its "name" field, or from the file name without one:
    /// "scenes/Arena.json" gives "Arena".
    /// </summary>
    internal Scene? BuildScene(GameHost host, string file, string? expectedName, int buildIndex, List<string> sink)
    {
        var faults = new FaultList(file, sink);
        // Checked before the path is joined to the root, because a rooted path or ".." would lead
        // out of the content folder.
        string? pathError = CheckRelativePath(file, ".json");
        if (pathError is not null)
        {
            faults.AddFile(pathError);
            return null;
        }
        using var doc = ContentJson.Read(Root, file, faults);
        if (doc is null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            faults.Add("top level", "", $"expected {{ \"name\": ..., \"objects\": [...] }}, got {ContentJson.Describe(root)}");
            return null;
        }
        string name = expectedName ?? Path.GetFileNameWithoutExtension(file);
        var builder = new ObjectBuilder(this, faults) { CheckWorldExtent = true };
        var roots = new List<SceneObject>();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    // The field may be left out. If it is there, it must equal the build list's
                    // name exactly, including case; without an expected name it replaces the file
                    // name.
                    if (p.Value.ValueKind != JsonValueKind.String) faults.Add("top level", "name", $"expected a string, got {ContentJson.Describe(p.Value)}");
                    else if (expectedName is not null && p.Value.GetString() != expectedName)
                        faults.Add("top level", "name", $"expected '{expectedName}' as in build.json, got \"{p.Value.GetString()}\"");
                    else if (expectedName is null) name = p.Value.GetString()!;
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        faults.Add("top level", "objects", $"expected an array of objects, got {ContentJson.Describe(p.Value)}");
                        break;
                    }
                    int i = 0;
                    foreach (var o in p.Value.EnumerateArray())
                    {
                        // The index advances for a failed object too, so later paths still match
                        // the file. The loop goes on after a null to collect the faults of the
                        // remaining objects.
                        var obj = builder.Build(o, "", $"objects[{i++}]");
                        if (obj is not null) roots.Add(obj);
                    }
                    break;
                default:
                    faults.Add("top level", p.Name, "unknown field (a scene has name, objects)");
                    break;
            }
        }
        // Member values are set after all root objects are built. This step can add faults itself,
        // so the check for faults has to follow it.
        builder.Finish();
        if (faults.Any) return null;
        // The Scene is created only after a clean read, so a faulty file leaves no half-filled
        // scene behind.
        var scene = new Scene(host, name, buildIndex);
        foreach (var r in roots) scene.Stage(r);
        return scene;
    }

    // ---- pieces, collecting faults -----------------------------------------------------------

    internal GameConfig ReadConfig(List<string> sink)
    {
        var config = new GameConfig();
        var faults = new FaultList("config.json", sink);
        // Tested first because ContentJson.Read reports a missing file as a fault, while the
        // config is optional.
        if (!File.Exists(Path.Combine(Root, "config.json"))) return config;
        using var doc = ContentJson.Read(Root, "config.json", faults);
        if (doc is null) return config;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            faults.Add("top level", "", $"expected a flat object of settings, got {ContentJson.Describe(doc.RootElement)}");
            return config;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String when p.Value.GetString()!.Length <= ContentLimits.MaxStringLength: config.Set(p.Name, p.Value.GetString()!); break;
                case JsonValueKind.Number:
                    // Settings are stored as text, and the invariant culture keeps the decimal
                    // point on every machine: 0.50 becomes "0.5" and 1e3 becomes "1000".
                    if (ContentJson.TryNumber(p.Value, out double number)) config.Set(p.Name, number.ToString(CultureInfo.InvariantCulture));
                    else faults.Add("setting", p.Name, $"expected a number {ContentJson.NumberRange}, got {ContentJson.Describe(p.Value)}");
                    break;
                case JsonValueKind.True: config.Set(p.Name, "true"); break;
                case JsonValueKind.False: config.Set(p.Name, "false"); break;
                default: faults.Add("setting", p.Name, $"expected a string, got {ContentJson.Describe(p.Value)}"); break;
            }
        }
        return config;
    }

    internal List<BuildEntry> ReadBuildList(List<string> sink)
    {
        var entries = new List<BuildEntry>();
        var faults = new FaultList("build.json", sink);
        // Unlike the config, the build list is required: a missing build.json becomes a fault
        // here.
        using var doc = ContentJson.Read(Root, "build.json", faults);
        if (doc is null) return entries;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            faults.Add("top level", "", $"expected {{ \"scenes\": [...] }}, got {ContentJson.Describe(root)}");
            return entries;
        }
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "scenes")
            {
                faults.Add("top level", p.Name, "unknown field (build.json has scenes)");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                faults.Add("top level", "scenes", $"expected an array of {{ \"name\", \"file\" }}, got {ContentJson.Describe(p.Value)}");
                continue;
            }
            int i = 0;
            foreach (var e in p.Value.EnumerateArray())
            {
                // Entries are numbered from 0 by their place in the file; the count moves on
                // before any check can skip the entry.
                var f = new Fields(faults, $"scene {i}");
                i++;
                if (!f.IsObject(e, "", "{ \"name\": ..., \"file\": ... }")) continue;
                string name = "", file = "";
                foreach (var q in e.EnumerateObject())
                {
                    switch (q.Name)
                    {
                        case "name": name = f.String(q.Value, "name"); break;
                        case "file": file = f.String(q.Value, "file"); break;
                        default: f.Unknown(q.Name, "name, file"); break;
                    }
                }
                // Also catches an entry without a "name" field, since name starts out empty.
                if (name.Length == 0) { f.Fault("name", "expected the scene's name"); continue; }
                // Compared by exact case with the entries accepted so far; an entry refused
                // earlier does not reserve its name.
                if (entries.Exists(x => x.Name == name)) { f.Fault("name", $"the name '{name}' is listed twice"); continue; }
                // A missing "file" field leaves an empty path, which this check refuses. The
                // existence test below then sees only paths that passed.
                string? pathError = CheckRelativePath(file, ".json");
                if (pathError is not null) { f.Fault("file", pathError); continue; }
                if (!File.Exists(Path.Combine(Root, file))) { f.Fault("file", $"'{file}' does not exist in the content folder"); continue; }
                entries.Add(new BuildEntry(name, file));
            }
        }
        return entries;
    }

    internal void ReadLibrary(List<string> sink)
    {
        if (LibraryLoaded)
        {
            sink.AddRange(_libraryFaults);
            return;
        }
        // The caller's list may already hold other faults. With 2 in it and 3 found here,
        // GetRange(2, 3) stores just the library's own.
        int start = sink.Count;
        // The order runs from plain assets to templates: template objects are built against this
        // loader, which by then holds the balance values, sounds, pictures and controllers.
        ReadBalance(sink);
        ReadFlatAssets("sounds.json", sink, (root, faults) => SoundReader.Read(root, faults, Library.Sounds, _broken));
        ReadFlatAssets("pictures.json", sink, (root, faults) => PictureReader.Read(root, faults, Root, Library.Pictures, _broken));
        foreach (var file in Files("animations"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var faults = new FaultList(file, sink);
            using var doc = ContentJson.Read(Root, file, faults);
            // The name is marked even though nothing was read, so IsBroken can tell a faulty
            // controller from one that has no file.
            if (doc is null) { _broken.Add("anim:" + name); continue; }
            var controller = AnimationReader.Read(name, doc.RootElement, new ValueReader(this, new()), faults);
            if (controller is not null && !faults.Any) Library.Animations[name] = controller;
            else _broken.Add("anim:" + name);
        }
        foreach (var file in Files("templates")) _templateFiles[Path.GetFileNameWithoutExtension(file)] = file;
        // A template already built because an earlier one asked for it returns its stage at once
        // and is not read again.
        foreach (var name in _templateFiles.Keys) EnsureTemplate(name, sink);
        _libraryFaults = sink.GetRange(start, sink.Count - start);
        LibraryLoaded = true;
    }

    /// <summary>Content files of a folder, in name order so faults read the same on every machine.</summary>
    internal IEnumerable<string> Files(string folder)
    {
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // Takes the folder itself without subfolders. The order is ordinal, so "B.json" comes
        // before "a.json", and paths use a forward slash on every platform because they appear in
        // faults.
        return Directory.GetFiles(dir, "*.json").Select(f => folder + "/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Reads an optional single-file asset list; a missing file is no fault. The document is
    /// disposed on return, so the callback must copy what it needs and keep no JsonElement.
    /// </summary>
    void ReadFlatAssets(string file, List<string> sink, Action<JsonElement, FaultList> read)
    {
        if (!File.Exists(Path.Combine(Root, file))) return;
        var faults = new FaultList(file, sink);
        using var doc = ContentJson.Read(Root, file, faults);
        if (doc is not null) read(doc.RootElement, faults);
    }

    void ReadBalance(List<string> sink)
    {
        if (!File.Exists(Path.Combine(Root, "balance.json"))) return;
        var faults = new FaultList("balance.json", sink);
        _balanceDocument = ContentJson.Read(Root, "balance.json", faults);
        if (_balanceDocument is null) return;
        var root = _balanceDocument.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            faults.Add("top level", "", $"expected a flat object of tuning values, got {ContentJson.Describe(root)}");
            return;
        }
        foreach (var p in root.EnumerateObject())
        {
            // Each value is judged alone: a refused one is reported and left out of Balance, and
            // the loop goes on. A leading "$" is refused so that a balance value is always a
            // literal and looking one up cannot form a chain or a cycle.
            if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Null)
                faults.Add("value", p.Name, $"expected a number, bool, string or array, got {ContentJson.Describe(p.Value)}");
            else if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.StartsWith('$'))
                faults.Add("value", p.Name, "a balance value cannot refer to another one");
            else if (BadNumber(p.Value) is { } bad)
                faults.Add("value", p.Name, $"expected numbers {ContentJson.NumberRange}, got {bad}");
            else Balance[p.Name] = p.Value;
        }
    }

    /// <summary>
    /// Returns the raw text of the first number out of range, searching nested arrays, or null if
    /// there is none: [1, [2, 5000000]] gives "5000000". Items that are not numbers pass.
    /// </summary>
    static string? BadNumber(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return ContentJson.TryNumber(e, out _) ? null : e.GetRawText();
        if (e.ValueKind != JsonValueKind.Array) return null;
        foreach (var item in e.EnumerateArray())
            if (BadNumber(item) is { } bad) return bad;
        return null;
    }

    // ---- templates ---------------------------------------------------------------------------

    /// <summary>A template for a member ("@Name"): it may still be getting its members set.</summary>
    internal string? FindTemplate(string name, out Template? template)
    {
        template = null;
        if (!_templateFiles.ContainsKey(name)) return $"expected a template \"@Name\", but there is no templates/{name}.json";
        // Builds the template now if it was not started, sending its faults to the sink of the
        // template being built. Outside a template build there is no such sink, but after the
        // library load each listed template has its stage and nothing is built here.
        var stage = EnsureTemplate(name, _currentSink ?? new List<string>());
        // No error text and no template: the broken template's own faults are already reported, so
        // a second one here would only repeat them. Callers must expect a null template with a
        // null result.
        if (stage == TemplateStage.Broken) return null;
        if (stage == TemplateStage.Building) return $"the template '{name}' refers to itself while its objects are built ({string.Join(" > ", _templateChain)} > {name})";
        template = Library.Templates[name];
        return null;
    }

    /// <summary>A template to copy: it must be complete, so a template cannot contain itself.</summary>
    internal string? TemplateForInstance(string name, out Template? template)
    {
        template = null;
        if (!_templateFiles.ContainsKey(name)) return $"expected the name of a template, but there is no templates/{name}.json";
        var stage = EnsureTemplate(name, _currentSink ?? new List<string>());
        if (stage == TemplateStage.Broken) return null;
        // Stricter than FindTemplate: Members is refused as well, since a copy taken then would be
        // taken before all values are set.
        if (stage != TemplateStage.Done) return $"the template '{name}' contains itself ({string.Join(" > ", _templateChain)} > {name})";
        template = Library.Templates[name];
        return null;
    }

    /// <summary>Objects and components one copy of a built template adds, and how deep templates sit in it.</summary>
    internal (int Objects, int Components, int Depth) TemplateSize(string name) => _templateSizes.GetValueOrDefault(name, (1, 0, 0));

    internal bool IsBroken(string asset) => _broken.Contains(asset);

    /// <summary>
    /// Where the template being built reports its faults, or null when none is. It lets the
    /// look-ups above start a nested build without being passed a list.
    /// </summary>
    List<string>? _currentSink;

    /// <summary>
    /// Builds a template at most once and returns its stage. Calls nest: building one template can
    /// come back here through FindTemplate or TemplateForInstance for another.
    /// </summary>
    TemplateStage EnsureTemplate(string name, List<string> sink)
    {
        if (_templateStages.TryGetValue(name, out var stage)) return stage;
        // Set before the file is read, so that a template reached again through its own content
        // gets this stage back instead of recursing without end.
        _templateStages[name] = TemplateStage.Building;
        _templateChain.Add(name);
        var previousSink = _currentSink;
        _currentSink = sink;
        try
        {
            var template = BuildTemplate(name, _templateFiles[name], sink);
            stage = template is null ? TemplateStage.Broken : TemplateStage.Done;
            if (template is null) _broken.Add("@" + name);
            _templateStages[name] = stage;
            return stage;
        }
        finally
        {
            // Undone in a finally block, so the enclosing template gets its chain and sink back
            // even when the build throws.
            _templateChain.RemoveAt(_templateChain.Count - 1);
            _currentSink = previousSink;
        }
    }

    /// <summary>
    /// Works in two phases: build the object tree, then register the template and set its members.
    /// Returns null on a fault, and EnsureTemplate then marks it broken.
    /// </summary>
    Template? BuildTemplate(string name, string file, List<string> sink)
    {
        var faults = new FaultList(file, sink);
        using var doc = ContentJson.Read(Root, file, faults);
        if (doc is null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            faults.Add("top level", "", $"expected {{ \"name\": ..., \"root\": {{ ... }} }}, got {ContentJson.Describe(root)}");
            return null;
        }
        // The chain includes this template, so the 17th nested build fails at a limit of 16.
        // Checking before any object is built stops the recursion itself.
        if (_templateChain.Count > ContentLimits.MaxTemplateDepth)
        {
            faults.Add("top level", "", $"templates may sit inside each other at most {ContentLimits.MaxTemplateDepth} deep ({string.Join(" > ", _templateChain)})");
            return null;
        }
        var builder = new ObjectBuilder(this, faults);
        SceneObject? prototype = null;
        bool sawRoot = false;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != name)
                        faults.Add("top level", "name", $"expected \"{name}\" (a template is named after its file), got {ContentJson.Describe(p.Value)}");
                    break;
                case "root":
                    sawRoot = true;
                    prototype = builder.Build(p.Value, "", "root");
                    break;
                default:
                    faults.Add("top level", p.Name, "unknown field (a template has name, root)");
                    break;
            }
        }
        if (!sawRoot) faults.Add("top level", "root", "expected the template's root object");
        if (prototype is null) return null;
        // Catches depth that the chain cannot show: if A was finished earlier and B copies it, the
        // chain holds only B while B is built.
        if (builder.TemplateDepth > ContentLimits.MaxTemplateDepth)
        {
            faults.Add("top level", "", $"templates may sit inside each other at most {ContentLimits.MaxTemplateDepth} deep");
            return null;
        }
        // Recorded for TemplateSize, so that files copying this template can count its objects,
        // components and depth towards their own limits.
        _templateSizes[name] = (builder.ObjectCount, builder.ComponentCount, builder.TemplateDepth);
        // Registered before its members are set, so a member of its own tree may refer to it ("@Self").
        var template = new Template(name, prototype);
        Library.Templates[name] = template;
        _templateStages[name] = TemplateStage.Members;
        builder.Finish();
        if (faults.Any)
        {
            // Takes back the early registration, so a template with faults does not stay in the
            // library.
            Library.Templates.Remove(name);
            return null;
        }
        return template;
    }

    // ---- paths -------------------------------------------------------------------------------

    /// <summary>
    /// A path written in content must stay inside the content folder: relative, forward slashes, no "..",
    /// with the expected extension. Returns the fault text, or null.
    /// </summary>
    internal static string? CheckRelativePath(string path, string extension)
    {
        if (path.Length == 0) return $"expected a path inside the content folder ending in {extension}";
        // Segments are compared whole: "scenes/../a.json" and "scenes//a.json" are refused,
        // "scenes/a..b.json" passes. Backslashes and colons are refused on every platform, though
        // their meaning in a path differs between systems.
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':') || path.Split('/').Any(s => s is ".." or "." or ""))
            return $"expected a relative path inside the content folder (forward slashes, no \"..\"), got \"{path}\"";
        // Case is ignored here, so "Arena.JSON" passes as a .json file.
        if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return $"expected a {extension} file, got \"{path}\"";
        return null;
    }
}
