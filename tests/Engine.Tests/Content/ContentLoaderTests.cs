/*
 * Covers ContentLoader from JSON files on disk to live scene objects: values, references, assets,
 * bindings, templates, settings, and the fault text for input it rejects. Tests write a temporary
 * ContentFolder and take a loader from it. They then either install the loader in a TestHost and
 * let the host load the scene, or call LoadBuildList, LoadLibrary, BuildScene or LoadConfig
 * directly. A direct call throws a ContentException listing the faults, while a scene load asked
 * of the running host logs them and leaves the active scene in place.
 */
namespace Rankrunner.Engine.Tests;

public class ContentLoaderTests
{
    /// <summary>
    /// One JSON object whose keys are file names and whose values are the contents of those files;
    /// WithLibrary splits it up. Tests depend on the exact numbers, such as heroHp 150 and the
    /// coin's loudness of -18.
    /// </summary>
    const string Library = """
        {
          "sounds.json": { "coin": { "duration": 0.2, "pitchVariation": 0.05, "volumeVariation": 0.2, "loudness": -18, "maxVoices": 2, "alternates": [ { "duration": 0.3, "layers": [] } ], "layers": [ { "wave": "sine", "startHz": 880, "endHz": 1320, "volume": 0.5 } ] } },
          "pictures.json": { "sword": { "shapes": [ { "kind": "rect", "color": "#cccccc", "points": [0.4, 0.1, 0.2, 0.8] } ] } },
          "balance.json": { "heroHp": 150, "heroSpeed": 5.5 }
        }
        """;

    static ContentFolder WithLibrary()
    {
        var folder = new ContentFolder();
        using var doc = System.Text.Json.JsonDocument.Parse(Library);
        // GetRawText copies each value's JSON as it is written above, so the files on disk hold
        // the same text as the constant.
        foreach (var file in doc.RootElement.EnumerateObject()) folder.Write(file.Name, file.Value.GetRawText());
        // The Open state calls Ping half-way through, so an object whose Animator uses this
        // controller needs a component that has Ping. The Door in the good scene has a
        // ContentProbe for it; the last case of the malformed objects has none and is refused for
        // that reason.
        folder.Write("animations/Door.json", """
            { "parameters": ["Open"], "default": "Closed",
              "states": [ { "name": "Closed", "length": 0 }, { "name": "Open", "length": 1, "events": [ { "time": 0.5, "method": "Ping" } ] } ],
              "transitions": [ { "from": "Closed", "to": "Open", "parameter": "Open", "when": true } ] }
            """);
        return folder;
    }

    /// <summary>
    /// Install has to come first, since it gives the host the content that LoadNow(0) looks up by
    /// build index. LoadNow leaves the scene active on return, so no step of the host is needed,
    /// unlike LoadScene in the tests further down.
    /// </summary>
    static Scene LoadOnly(ContentFolder folder, TestHost t)
    {
        folder.Loader().Install(t.Host);
        t.Host.Scenes.LoadNow(0);
        return t.Host.Scenes.Active!;
    }

    [Fact]
    public void GoodScene_LoadsWithValuesReferencesAssetsAndBindings()
    {
        // The hero refers to the door, which comes later in the file, so references cannot be
        // resolved while its object is being read. "$heroHp" takes its value from balance.json,
        // and a doubled "$$" stands for a plain dollar sign, so "$$5 off" is read as "$5 off". In
        // a reference, ">" steps down to a child and "/" picks a component.
        using var folder = WithLibrary().Scene("Sandbox", """
            [
              { "id": "hero", "name": "Hero", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [
                  { "type": "MeshRenderer", "Shape": "Capsule", "Color": "#3a7bd5" },
                  { "type": "ContentProbe", "hp": "$heroHp", "speed": "$heroSpeed", "flag": true, "label": "$$5 off", "size2": [1, 2],
                    "offset": [0, 1, 0], "turn": [0, 180, 0], "tint": [10, 20, 30], "shape": "Sphere",
                    "target": "#door", "pivot": "#hero>Body>Hand", "renderer": "#hero", "partner": "#door/ContentProbe",
                    "sound": "sound:coin", "icon": "picture:sword", "anim": "anim:Door",
                    "actions": [ { "target": "#door/ContentProbe", "method": "Hit", "arg": 7 }, { "target": "#door/ContentProbe", "method": "Ping" } ],
                    "values": [1, 2, 3], "list": ["#door", null], "weights": [0.5, 1.5] }
                ],
                "children": [ { "name": "Body", "children": [ { "name": "Hand", "active": false } ] } ] },
              { "id": "door", "name": "Door", "components": [ { "type": "ContentProbe", "enabled": false }, { "type": "Animator", "Controller": "anim:Door" } ] }
            ]
            """);
        using var t = new TestHost();
        var scene = LoadOnly(folder, t);

        Assert.Equal("Sandbox", scene.Name);
        Assert.Equal(0, scene.BuildIndex);
        var hero = scene.FindWithTag("Player")!;
        var door = scene.Find("Door")!;
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        // Rotations are given in degrees around x, y and z; the quaternion is turned back into
        // angles here and compared to three decimals.
        Assert.Equal(90f, hero.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(MeshShape.Capsule, hero.GetComponent<MeshRenderer>()!.Shape);
        Assert.Equal(new Rgba(0x3a, 0x7b, 0xd5), hero.GetComponent<MeshRenderer>()!.Color);

        var p = hero.GetComponent<ContentProbe>()!;
        Assert.Equal(150, p.hp);
        Assert.Equal(5.5f, p.speed);
        Assert.True(p.flag);
        Assert.Equal("$5 off", p.label);
        Assert.Equal(new Vector2(1, 2), p.size2);
        Assert.Equal(new Vector3(0, 1, 0), p.offset);
        // Quaternions are compared by the angle between them, not by component, because q and -q
        // are the same rotation.
        Assert.Equal(180f, Rotation3.Angle(Quaternion.Identity, p.turn), 2);
        Assert.Equal(new Rgba(10, 20, 30), p.tint);
        Assert.Equal(MeshShape.Sphere, p.shape);
        Assert.Same(door, p.target);
        Assert.Same(hero.Transform.Find("Body/Hand"), p.pivot);
        // Hand is inactive and is still found as a reference target, and so is the door's probe
        // below, which is disabled.
        Assert.False(p.pivot!.SceneObject.ActiveSelf);
        // The scene says just "#hero"; the type of the field decides which component of that
        // object is taken.
        Assert.Same(hero.GetComponent<MeshRenderer>(), p.renderer);
        Assert.Same(door.GetComponent<ContentProbe>(), p.partner);
        Assert.False(p.partner!.Enabled);
        // Assets are compared by identity: the field must hold the entry of the host's own library
        // and not an equal copy.
        Assert.Same(t.Host.Content.Sounds["coin"], p.sound);
        var coin = p.sound!.Recipe;
        Assert.Equal((0.05f, 0.2f, -18f, 2), (coin.PitchVariation, coin.VolumeVariation, coin.Loudness, coin.MaxVoices));
        Assert.Equal(0.3f, Assert.Single(coin.Alternates).Duration);
        Assert.Same(t.Host.Content.Pictures["sword"], p.icon);
        Assert.Same(t.Host.Content.Animations["Door"], p.anim);
        Assert.Same(p.anim, door.GetComponent<Animator>()!.Controller);
        Assert.Equal(new[] { 1, 2, 3 }, p.values);
        Assert.Equal(new SceneObject?[] { door, null }, p.list);
        Assert.Equal(new List<float> { 0.5f, 1.5f }, p.weights);

        Assert.Equal(2, p.actions.Length);
        // Bindings are run, not just looked at: the first must pass its 7 to Hit on the door's
        // probe, and the second must call Ping there without an argument.
        foreach (var a in p.actions) a.Invoke();
        Assert.Equal(7, p.partner.lastHit);
        Assert.Equal(1, p.partner.pings);
    }

    [Fact]
    public void LoadedScene_ObjectsAllBelongToTheSceneBeforeAnyWakeHook()
    {
        // A comes first in the file. If objects woke one by one as they were built, its hook would
        // run before C existed, and a lookup by tag or name made there would miss objects that the
        // scene does contain.
        using var folder = new ContentFolder().Scene("Level", """
            [ { "name": "A", "components": [ { "type": "ContentWakeProbe" } ] }, { "name": "B", "tag": "Enemy" }, { "name": "C", "tag": "Enemy" } ]
            """);
        using var t = new TestHost();
        folder.Loader().Install(t.Host);
        t.Host.Scenes.LoadScene("Level");
        // LoadScene only asks for the load; the step carries it out, so Active is read after it.
        t.Step();
        var scene = t.Host.Scenes.Active!;
        Assert.Equal("Level", scene.Name);
        var counter = scene.Find("A")!.GetComponent<ContentWakeProbe>()!;
        Assert.True(counter.sawLastObjectAtWake);
    }

    /// <summary>
    /// Each case gives one object, the place its fault must name and part of the message. Places
    /// use the object's path from the scene root, and an object with no name goes by its id: the
    /// first child with id "x" is reported as 'Hero/x'. Field names are case-sensitive, so "Hp" is
    /// refused with 'hp' as the suggestion. A reference that names an object where a binding needs
    /// a component is a fault as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Hero", "postion": [0, 0, 0] }""", "object 'Hero', field 'postion'", "unknown field")]
    [InlineData("""{ "name": "Hero", "position": [0, 0] }""", "object 'Hero', field 'position'", "expected [x, y, z]")]
    [InlineData("""{ "name": "Hero", "active": "yes" }""", "object 'Hero', field 'active'", "expected true or false")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "Nope" } ] }""", "object 'Hero', field 'components[0].type'", "no component type 'Nope'")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "Hp": 3 } ] }""", "object 'Hero', field 'ContentProbe.Hp'", "did you mean 'hp'")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "hp": "lots" } ] }""", "field 'ContentProbe.hp'", "expected a whole number, got \"lots\"")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "hp": 1.5 } ] }""", "field 'ContentProbe.hp'", "expected a whole number")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "shape": "Cube" } ] }""", "field 'ContentProbe.shape'", "one of Box, Sphere")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "tint": "#12" } ] }""", "field 'ContentProbe.tint'", "expected a colour")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "target": "#ghost" } ] }""", "field 'ContentProbe.target'", "no object with id 'ghost'")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "pivot": "#hero>Arm" } ] }""", "field 'ContentProbe.pivot'", "'Hero' has no child 'Arm'")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "renderer": "#hero" } ] }""", "field 'ContentProbe.renderer'", "'Hero' has no MeshRenderer")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "partner": "#hero/MeshRenderer" } ] }""", "field 'ContentProbe.partner'", "'MeshRenderer' is not one")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "target": "hero" } ] }""", "field 'ContentProbe.target'", "expected an object reference")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "sound": "sound:nope" } ] }""", "field 'ContentProbe.sound'", "sounds.json has no 'nope'")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "drop": "@Nope" } ] }""", "field 'ContentProbe.drop'", "no templates/Nope.json")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "hp": "$nope" } ] }""", "field 'ContentProbe.hp'", "no 'nope'")]
    [InlineData("""{ "name": "Hero", "components": [ { "type": "ContentProbe", "values": [1, "two"] } ] }""", "field 'ContentProbe.values[1]'", "expected a whole number, got \"two\"")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "actions": [ { "target": "#hero/ContentProbe", "method": "Jump" } ] } ] }""", "field 'ContentProbe.actions[0]'", "no public operation 'Jump'")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "actions": [ { "target": "#hero/ContentProbe", "method": "Hit", "arg": "x" } ] } ] }""", "field 'ContentProbe.actions[0]'", "does not take the argument x")]
    [InlineData("""{ "id": "hero", "name": "Hero", "components": [ { "type": "ContentProbe", "actions": [ { "target": "#hero", "method": "Ping" } ] } ] }""", "field 'ContentProbe.actions[0].target'", "naming the component")]
    [InlineData("""{ "name": "Hero", "children": [ { "name": "Arm", "components": [ { "type": "ContentProbe", "speed": true } ] } ] }""", "object 'Hero/Arm', field 'ContentProbe.speed'", "expected a number")]
    [InlineData("""{ "name": "Hero", "children": [ { "id": "x" }, { "id": "x", "name": "Twin" } ] }""", "object 'Hero/Twin', field 'id'", "already used by 'Hero/x'")]
    [InlineData("""{ "template": "Nope", "name": "Hero" }""", "object 'Hero', field 'template'", "no templates/Nope.json")]
    [InlineData("""{ "name": "Door", "components": [ { "type": "Animator", "Controller": "anim:Door" } ] }""", "object 'Door', field 'Animator.Controller'", "calls 'Ping', but no component of 'Door'")]
    public void MalformedObject_GivesOneFaultNamingFileObjectAndField(string objectJson, string place, string expected)
    {
        using var folder = WithLibrary().Scene("Bad", $"[ {objectJson} ]");
        var loader = folder.Loader();
        // BuildScene is called without Install here, so the library has to be loaded by hand.
        // Otherwise cases that look up sounds, balance values or animations would not be tested
        // against the entries that exist.
        loader.LoadLibrary();
        using var t = new TestHost();
        var e = Assert.Throws<ContentException>(() => loader.BuildScene(t.Host, loader.LoadBuildList()[0], 0));
        // Single also guards against follow-on faults: one mistake must not be reported a second
        // time by a later stage.
        var fault = Assert.Single(e.Faults);
        Assert.StartsWith("scenes/Bad.json: ", fault);
        Assert.Contains(place, fault);
        Assert.Contains(expected, fault);
    }

    [Fact]
    public void EveryFaultOfAFileIsReportedTogether_AndALoadAtRunTimeIsLoggedNotThrown()
    {
        using var folder = new ContentFolder().Scene("Bad", """
            [ { "name": "A", "colour": 1 }, { "name": "B", "components": [ { "type": "ContentProbe", "hp": true, "speed": "fast" } ] } ]
            """);
        var loader = folder.Loader();
        // The host is told to allow errors because the second half of the test makes it log some
        // on purpose.
        using var t = new TestHost(allowErrors: true);
        var e = Assert.Throws<ContentException>(() => loader.BuildScene(t.Host, loader.LoadBuildList()[0], 0));
        // The unknown field "colour" on A, and "hp" and "speed" on B, which both have values of
        // the wrong type: reading goes on past a bad field and a bad object.
        Assert.Equal(3, e.Faults.Count);

        loader.Install(t.Host);
        var before = t.Host.Scenes.Active;
        t.Host.Scenes.LoadScene("Bad");
        t.Step();
        // A failed load must not leave the game without a scene or with a half-built one, so the
        // scene that was active before stays.
        Assert.Same(before, t.Host.Scenes.Active);
        Assert.Contains(t.Errors, line => line.Contains("scenes/Bad.json") && line.Contains("'ContentProbe.speed'"));
    }

    [Theory]
    [InlineData("scenes/Bad.json", "{ \"name\": \"Bad\", \"objects\": [ { \"name\": \"A\" } ", "is not valid JSON (line")]
    [InlineData("scenes/Bad.json", "{ \"name\": \"Other\", \"objects\": [] }", "field 'name': expected 'Bad' as in build.json")]
    [InlineData("scenes/Bad.json", "{ \"name\": \"Bad\", \"objects\": [], \"objects\": [] }", "is not valid JSON")]
    [InlineData("scenes/Bad.json", "{ \"name\": \"Bad\", \"things\": [] }", "top level, field 'things': unknown field")]
    public void MalformedSceneFile_NamesTheFileAndWhatIsWrong(string file, string json, string expected)
    {
        // Scene writes a build list that names "Bad", and Write then replaces the scene file
        // alone, so the case that calls itself "Other" disagrees with the list. A key given twice
        // counts as invalid JSON; neither of the two values is picked.
        using var folder = new ContentFolder().Scene("Bad", "[]").Write(file, json);
        var loader = folder.Loader();
        using var t = new TestHost();
        var e = Assert.Throws<ContentException>(() => loader.BuildScene(t.Host, loader.LoadBuildList()[0], 0));
        Assert.StartsWith(file + ": ", e.Faults[0]);
        Assert.Contains(expected, e.Faults[0]);
    }

    /// <summary>
    /// The first path climbs out of the content folder and is refused for its form, and the second
    /// is well formed but leads to no file. The third has a key that a build list does not know.
    /// </summary>
    [Theory]
    [InlineData("build.json", """{ "scenes": [ { "name": "A", "file": "../outside.json" } ] }""", "build.json: scene 0, field 'file': expected a relative path inside the content folder")]
    [InlineData("build.json", """{ "scenes": [ { "name": "A", "file": "scenes/Missing.json" } ] }""", "'scenes/Missing.json' does not exist")]
    [InlineData("build.json", """{ "levels": [] }""", "build.json: top level, field 'levels': unknown field")]
    public void MalformedBuildList_IsReported(string file, string json, string expected)
    {
        using var folder = new ContentFolder().Write(file, json);
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadBuildList());
        Assert.Contains(expected, Assert.Single(e.Faults));
    }

    /// <summary>
    /// Each case replaces or adds one library file and names the entry, field and rule expected in
    /// the fault. In an animation key the first number is the time, so [1, 0, 0, 0] followed by [0,
    /// 1, 1, 1] runs backwards. An event must lie within its state's length: time 2 in a state of
    /// length 1 gives "0..1". A template whose root is an instance of itself would never end, so
    /// the fault spells out the chain.
    /// </summary>
    [Theory]
    [InlineData("sounds.json", """{ "coin": { "duration": 0.2, "layers": [ { "wave": "hum" } ] } }""", "sounds.json: sound 'coin', field 'layers[0].wave': expected one of sine")]
    [InlineData("sounds.json", """{ "coin": { "length": 1 } }""", "sounds.json: sound 'coin', field 'length': unknown field")]
    [InlineData("sounds.json", """{ "coin": { "pitchVariation": 2 } }""", "sounds.json: sound 'coin', field 'pitchVariation': expected a number in 0..0.5")]
    [InlineData("sounds.json", """{ "coin": { "alternates": [ { "layers": [ { "wave": "hum" } ] } ] } }""", "sound 'coin.alternates[0]', field 'layers[0].wave'")]
    [InlineData("pictures.json", """{ "sword": { "file": "/etc/passwd.png" } }""", "pictures.json: picture 'sword', field 'file': expected a relative path")]
    [InlineData("pictures.json", """{ "sword": { "shapes": [ { "kind": "rect", "points": [1, 2] } ] } }""", "picture 'sword', field 'shapes[0].points': a rect takes 4 numbers")]
    [InlineData("pictures.json", """{ "sword": { } }""", "picture 'sword': expected either \"file\" or \"shapes\"")]
    [InlineData("balance.json", """{ "hp": { "a": 1 } }""", "balance.json: value, field 'hp'")]
    [InlineData("animations/Door.json", """{ "states": [ { "name": "Open", "length": 1, "tracks": [ { "path": "Leaf", "property": "colour", "keys": [[0, 0, 0, 0]] } ] } ] }""", "animations/Door.json: state 'Open', field 'tracks[0].property': expected one of position, rotation, scale, active")]
    [InlineData("animations/Door.json", """{ "states": [ { "name": "Open", "length": 1, "tracks": [ { "property": "position", "keys": [[1, 0, 0, 0], [0, 1, 1, 1]] } ] } ] }""", "field 'tracks[0].keys[1]': keys must be in time order")]
    [InlineData("animations/Door.json", """{ "states": [ { "name": "Open", "length": 1, "events": [ { "time": 2, "method": "Ping" } ] } ] }""", "state 'Open', field 'events[0].time': expected a number in 0..1")]
    [InlineData("animations/Door.json", """{ "parameters": ["Open"], "states": [ { "name": "A" } ], "transitions": [ { "to": "B", "parameter": "Open" } ] }""", "animation 'Door', field 'transitions[0].to': expected the name of a state")]
    [InlineData("animations/Door.json", """{ "states": [ { "name": "A" } ], "default": "B" }""", "animation 'Door', field 'default': expected the name of a state")]
    [InlineData("animations/Door.json", """{ "parameters": ["Go"], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "parameter": "Go" } ] }""", "field 'transitions[0].to': a transition from 'A' to itself")]
    [InlineData("templates/Enemy.json", """{ "name": "Foe", "root": { "name": "Enemy" } }""", "templates/Enemy.json: top level, field 'name': expected \"Enemy\"")]
    [InlineData("templates/Enemy.json", """{ "name": "Enemy", "root": { "template": "Enemy" } }""", "field 'template': the template 'Enemy' contains itself (Enemy > Enemy)")]
    public void MalformedLibraryFile_IsReported(string file, string json, string expected)
    {
        using var folder = new ContentFolder().Write(file, json);
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadLibrary());
        // A match among the faults is enough here, since one mistake in a library file may lead to
        // more than one.
        Assert.Contains(e.Faults, f => f.Contains(expected));
    }

    [Fact]
    public void TemplateInstances_TakeOverridesAndChildren_AndTheirReferencesPointIntoEachCopy()
    {
        using var folder = new ContentFolder()
            .Write("templates/Blade.json", """
                { "name": "Blade", "root": { "name": "Blade", "components": [ { "type": "MeshRenderer", "Color": "#ffffff" } ] } }
                """)
            .Write("templates/Enemy.json", """
                { "name": "Enemy", "root": { "id": "root", "name": "Enemy", "tag": "Enemy",
                  "components": [ { "type": "ContentProbe", "hp": 100, "pivot": "#root>Body>Blade", "renderer": "#blade", "drop": "@Enemy" } ],
                  "children": [ { "name": "Body", "children": [ { "template": "Blade", "id": "blade" } ] } ] } }
                """)
            .Scene("Level", """
                [
                  { "id": "hero", "name": "Hero" },
                  { "template": "Enemy", "id": "e1", "name": "Enemy1", "position": [4, 0, 6],
                    "overrides": { "ContentProbe": { "hp": 200, "target": "#hero" }, "Body/Blade/MeshRenderer": { "Color": "#ff0000" } },
                    "children": [ { "name": "Hat" } ] },
                  { "template": "Enemy", "id": "e2", "active": false },
                  { "name": "Watcher", "components": [ { "type": "ContentProbe", "partner": "#e1", "pivot": "#e2>Body>Blade" } ] }
                ]
                """);
        using var t = new TestHost();
        var scene = LoadOnly(folder, t);
        var e1 = scene.Find("Enemy1")!;
        // The second instance gives no name, so it keeps the template's "Enemy".
        var e2 = scene.Find("Enemy")!;
        var p1 = e1.GetComponent<ContentProbe>()!;
        var p2 = e2.GetComponent<ContentProbe>()!;

        Assert.Equal(new Vector3(4, 0, 6), e1.Transform.LocalPosition);
        Assert.Equal("Enemy", e1.Tag);
        Assert.False(e2.ActiveSelf);
        // The override reaches its own copy alone: the first enemy has 200, while the second still
        // has the template's 100 and, below, no target.
        Assert.Equal(200, p1.hp);
        Assert.Equal(100, p2.hp);
        Assert.Same(scene.Find("Hero"), p1.target);
        Assert.Null(p2.target);
        Assert.Same(e1.Transform.Find("Body/Blade"), p1.pivot);
        Assert.Same(e2.Transform.Find("Body/Blade"), p2.pivot);
        Assert.Same(e1.Transform.Find("Body/Blade")!.SceneObject.GetComponent<MeshRenderer>(), p1.renderer);
        // This override goes through two templates, from Enemy into the Blade nested in it; the
        // other enemy's blade keeps the white of Blade.json.
        Assert.Equal(new Rgba(255, 0, 0), p1.renderer!.Color);
        Assert.Equal(Rgba.White, p2.renderer!.Color);
        Assert.NotNull(e1.Transform.Find("Hat"));
        Assert.Same(t.Host.Content.Templates["Enemy"], p1.drop);

        // From outside, an instance is reached by the id it was given in the scene, and ">" then
        // walks down into the template's children.
        var watcher = scene.Find("Watcher")!.GetComponent<ContentProbe>()!;
        Assert.Same(p1, watcher.partner);
        Assert.Same(e2.Transform.Find("Body/Blade"), watcher.pivot);

        // A copy made while playing refers into itself too, and the stored template is untouched.
        var copy = t.Host.Instantiate(p1.drop!, Vector3.Zero, Quaternion.Identity);
        var pc = copy.GetComponent<ContentProbe>()!;
        Assert.Same(copy.Transform.Find("Body/Blade"), pc.pivot);
        // The first enemy had its hp overridden to 200, so 100 shows that the copy comes from the
        // template and not from the object that held the reference.
        Assert.Equal(100, pc.hp);
    }

    /// <summary>
    /// Override faults are placed by the key as written, under 'overrides.'. A missing child and a
    /// missing component on the root have messages of their own, while a wrong field or value
    /// inside an override is judged as it would be on a plain component.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Enemy", "name": "E", "overrides": { "Body/Nope/MeshRenderer": { "Color": "#ff0000" } } }""", "object 'E', field 'overrides.Body/Nope/MeshRenderer'", "the template 'Enemy' has no child 'Body/Nope'")]
    [InlineData("""{ "template": "Enemy", "name": "E", "overrides": { "Animator": { "Controller": null } } }""", "object 'E', field 'overrides.Animator'", "the template 'Enemy' has no Animator on its root")]
    [InlineData("""{ "template": "Enemy", "name": "E", "overrides": { "MeshRenderer": { "Colour": "#ff0000" } } }""", "object 'E', field 'overrides.MeshRenderer.Colour'", "did you mean 'Color'")]
    [InlineData("""{ "template": "Enemy", "name": "E", "overrides": { "MeshRenderer": { "Color": 3 } } }""", "object 'E', field 'overrides.MeshRenderer.Color'", "expected a colour")]
    [InlineData("""{ "template": "Enemy", "name": "E", "speed": 3 }""", "object 'E', field 'speed'", "unknown field")]
    public void MalformedInstance_IsReported(string objectJson, string place, string expected)
    {
        // The template is kept small on purpose: one MeshRenderer on the root and one child, Body,
        // so an Animator or a 'Body/Nope' cannot be found.
        using var folder = new ContentFolder()
            .Write("templates/Enemy.json", """{ "name": "Enemy", "root": { "name": "Enemy", "components": [ { "type": "MeshRenderer" } ], "children": [ { "name": "Body" } ] } }""")
            .Scene("Bad", $"[ {objectJson} ]");
        var loader = folder.Loader();
        using var t = new TestHost();
        var e = Assert.Throws<ContentException>(() => loader.BuildScene(t.Host, loader.LoadBuildList()[0], 0));
        var fault = Assert.Single(e.Faults);
        Assert.Contains(place, fault);
        Assert.Contains(expected, fault);
    }

    [Fact]
    public void Config_IsReadAsFlatSettings()
    {
        using var folder = new ContentFolder().Write("config.json", """{ "bannerAdUnitId": "house-banner", "adsEnabled": true, "retries": 3 }""");
        var config = folder.Loader().LoadConfig();
        // Strings, booleans and numbers from the file all go into one flat set of settings, and
        // the getter chosen decides how a value is read.
        Assert.Equal("house-banner", config.Get("bannerAdUnitId"));
        Assert.True(config.GetBool("adsEnabled", false));
        Assert.Equal(3f, config.GetFloat("retries", 0));
        // "three" is no number at all; the others are NaN or lie beyond what a float can hold.
        // GetFloat must return the caller's fallback for each, here 2, so that no such value
        // reaches a calculation.
        foreach (var notANumber in new[] { "NaN", "1e309", "-Infinity", "three" })
        {
            config.Set("retries", notANumber);
            Assert.Equal(2f, config.GetFloat("retries", 2f));
        }

        // The file is overwritten and read through a new loader. An array is not a flat value, and
        // the whole message is compared here, so a change of its wording fails the test.
        folder.Write("config.json", """{ "adsOn": [1] }""");
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadConfig());
        Assert.Equal("config.json: setting, field 'adsOn': expected a string, got an array of 1", Assert.Single(e.Faults));
    }
}
