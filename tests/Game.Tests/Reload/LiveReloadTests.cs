/*
 * Edits a private copy of the content on disk and checks how LiveReload answers. Control runs in a
 * fixed order: write the file, report it with NotifyChanged, then call Update, which returns true
 * when it has loaded a scene. Times are plain numbers given by the test, so settling, retrying and
 * the grace for half-written files are checked without waiting. A refused edit must leave the
 * running scene as it is and show up in Faults, and a later good edit must clear it.
 */
namespace Rankrunner.Game.Tests;

/// <summary>Live reload over a copy of the shipped content: edits swap the scene, bad edits list their faults.</summary>
public class LiveReloadTests
{
    const string Scene = "scenes/Level1.json";
    /// <summary>
    /// The place where edits are inserted. The match is exact, so a scene file that spaces this
    /// differently would be written back unchanged.
    /// </summary>
    const string Objects = "\"objects\": [";

    /// <summary>
    /// The caller owns the content copy and the host and must dispose both. The tests declare the
    /// copy first, so the host, disposed in reverse order, goes before the files it was loaded
    /// from.
    /// </summary>
    static (ContentCopy Content, TestHost T, LiveReload Reload) Start(string scene = "Level1")
    {
        var content = new ContentCopy();
        var t = new TestHost();
        var reload = new LiveReload(t.Host, content.Loader);
        reload.Start(scene);
        t.Step();
        return (content, t, reload);
    }

    /// <summary>
    /// Puts the new object first in the list, followed by a comma, so the scene must already hold
    /// at least one object to stay valid JSON. It only writes; the reload learns of it through
    /// NotifyChanged.
    /// </summary>
    static void Edit(ContentCopy content, string added) =>
        content.Write(Scene, content.Read(Scene).Replace(Objects, Objects + "\n    " + added + ",", StringComparison.Ordinal));

    static SceneObject Hero(TestHost t) => t.Host.Scenes.Active!.FindWithTag("Player")!;

    [Theory]
    [InlineData(12f, 3f, true)]    // on the meadow path: the hero stays there
    [InlineData(12f, -60f, false)] // far off any floor: back to the level's start
    public void ASavedSceneEdit_SwapsTheScene_AndTheHeroKeepsItsPlaceWhereThereIsFloor(float x, float z, bool kept)
    {
        var (content, t, reload) = Start();
        using var _ = content;
        using var __ = t;
        // Read before the hero is moved, as the place expected when the new position has no floor.
        var start = Hero(t).Transform.Position;
        var old = t.Host.Scenes.Active;
        Hero(t).Transform.Position = new Vector3(x, 0f, z);
        t.Step();

        Edit(content, """{"name": "AddedStone", "position": [3, 0, 6], "components": [{"type": "MeshRenderer", "Shape": "Sphere"}]}""");
        // The notice counts from 5.0: an Update 0.05 later is too early, and one exactly Settle
        // later is already due.
        reload.NotifyChanged(Scene, 5.0);
        Assert.False(reload.Update(5.05)); // the edit has not settled yet
        Assert.True(reload.Update(5.0 + LiveReload.Settle));

        var scene = t.Host.Scenes.Active!;
        // A reload builds a new scene, so references to objects taken before it are stale; Hero
        // looks the player up again on each call.
        Assert.NotSame(old, scene);
        Assert.NotNull(scene.Find("AddedStone"));
        Assert.Equal(kept, reload.HeroKeptPlace);
        var expected = kept ? new Vector3(x, 0f, z) : start;
        Assert.True(Vector3.Distance(expected, Hero(t).Transform.Position) < 0.3f, $"hero at {Hero(t).Transform.Position}, expected {expected}");
        Assert.Empty(reload.Faults);

        // The follow camera picks the hero up where it now stands.
        t.Step(10);
        Assert.Equal(Hero(t).Transform.Position.X, t.Host.MainCamera!.Transform.Position.X, 1);
    }

    [Fact]
    public void ABadEdit_KeepsTheLastGoodScene_ListsItsFault_UntilTheFileIsFixed()
    {
        var (content, t, reload) = Start();
        using var _ = content;
        using var __ = t;
        var good = t.Host.Scenes.Active;
        string original = content.Read(Scene);

        // The key is misspelt on purpose: an unknown key has to be refused, and the fault has to
        // name it.
        Edit(content, """{"name": "Typo", "positon": [3, 0, 6]}""");
        reload.NotifyChanged(Scene, 1.0);
        // A full second after the notice the edit has been read, so false here means it was
        // refused.
        Assert.False(reload.Update(2.0));
        Assert.Same(good, t.Host.Scenes.Active);
        var fault = Assert.Single(reload.Faults);
        Assert.StartsWith("scenes/Level1.json: ", fault);
        Assert.Contains("positon", fault);
        t.Step(30); // the last good scene plays on

        content.Write(Scene, original);
        reload.NotifyChanged(Scene, 3.0);
        Assert.True(reload.Update(4.0));
        Assert.Empty(reload.Faults);
        Assert.NotSame(good, t.Host.Scenes.Active);
    }

    [Fact]
    public void AHalfWrittenFile_IsReadAgain_NotReported_UntilItStaysBroken()
    {
        var (content, t, reload) = Start();
        using var _ = content;
        using var __ = t;
        var good = t.Host.Scenes.Active;
        string whole = content.Read(Scene);

        // Caught in the middle of the editor's write.
        content.Write(Scene, whole[..(whole.Length / 2)]);
        reload.NotifyChanged(Scene, 10.0);
        // The file is read and found broken, but that is within the grace, so no fault is listed
        // and a retry is due RetryEvery later.
        Assert.False(reload.Update(10.2));
        Assert.Empty(reload.Faults);
        // The rest arrives with no further notice: the retry reads it whole.
        content.Write(Scene, whole);
        Assert.True(reload.Update(10.2 + LiveReload.RetryEvery));
        Assert.Empty(reload.Faults);

        // Cut short and left so: once the grace is over it is a fault like any other.
        good = t.Host.Scenes.Active;
        content.Write(Scene, whole[..(whole.Length / 2)]);
        reload.NotifyChanged(Scene, 20.0);
        Assert.False(reload.Update(20.5));
        Assert.Empty(reload.Faults);
        // The grace runs from the notice at 20.0, so 20.5 is still inside it and this call is the
        // first to report the broken file.
        Assert.False(reload.Update(20.0 + LiveReload.HalfWrittenGrace));
        Assert.Contains(reload.Faults, f => f.StartsWith("scenes/Level1.json: ", StringComparison.Ordinal) && f.Contains("JSON"));
        Assert.Same(good, t.Host.Scenes.Active);
    }

    [Fact]
    public void APictureBeingWritten_WaitsForItsLastChunk()
    {
        var (content, t, reload) = Start();
        using var _ = content;
        using var __ = t;
        const string picture = "pictures/level1.png";
        var whole = File.ReadAllBytes(Path.Combine(content.Root, picture));
        // Half the bytes stand for a picture caught in mid-write. Raw bytes are written directly,
        // as the Edit helper works on text.
        File.WriteAllBytes(Path.Combine(content.Root, picture), whole[..(whole.Length / 2)]);
        reload.NotifyChanged(picture, 1.0);
        Assert.False(reload.Update(1.3));
        File.WriteAllBytes(Path.Combine(content.Root, picture), whole);
        // No second notice is sent: the reload has to come back to the unfinished picture by
        // itself.
        Assert.True(reload.Update(1.3 + LiveReload.RetryEvery));
        Assert.Empty(reload.Faults);
    }

    [Fact]
    public void AFaultAtStart_OpensOnTheFaults_AndTheFixLoadsTheScene()
    {
        using var content = new ContentCopy();
        using var t = new TestHost();
        string original = content.Read(Scene);
        content.Write(Scene, original.Replace(Objects, Objects + "\n    {\"template\": \"NoSuchTemplate\"},", StringComparison.Ordinal));
        var reload = new LiveReload(t.Host, content.Loader);

        // Start returns false on a fault, yet a scene is active afterwards, so the host can go on
        // stepping while the faults show.
        Assert.False(reload.Start("Level1"));
        Assert.Contains(reload.Faults, f => f.Contains("NoSuchTemplate"));
        Assert.Null(t.Host.Scenes.Active!.FindWithTag("Player")); // no level runs, the game does
        t.Step(5);

        content.Write(Scene, original);
        reload.NotifyChanged(Scene, 1.0);
        Assert.True(reload.Update(2.0));
        Assert.Equal("Level1", t.Host.Scenes.Active!.Name);
        Assert.Empty(reload.Faults);
        t.Step(5);
    }

    [Fact]
    public void AnotherFaultySceneFile_IsListed_ItsSceneIsNotEntered_AndLoadsOnceFixed()
    {
        var (content, t, reload) = Start();
        using var _ = content;
        using var __ = t;
        t.AllowErrors = true; // the failed change is logged as the error it is
        const string next = "scenes/Level2.json";
        string original = content.Read(next);
        content.Write(next, original.Replace(Objects, Objects + "\n    {\"template\": \"Enemy\", \"scale\": 2},", StringComparison.Ordinal));
        reload.NotifyChanged(next, 1.0);
        // Level1 itself is sound: it is read again, and the faults of the other file saved show over it.
        Assert.True(reload.Update(2.0));
        Assert.Contains(reload.Faults, f => f.StartsWith("scenes/Level2.json: ", StringComparison.Ordinal));

        // Asking for the faulty level must leave the running one in place.
        t.Host.Scenes.LoadScene("Level2");
        t.Step();
        Assert.Equal("Level1", t.Host.Scenes.Active!.Name);
        Assert.Contains(reload.Faults, f => f.StartsWith("scenes/Level2.json: ", StringComparison.Ordinal));

        content.Write(next, original);
        reload.NotifyChanged(next, 3.0);
        Assert.True(reload.Update(4.0));
        // The test does not ask for Level2 a second time: the reload enters the refused scene once
        // its file is sound.
        Assert.Equal("Level2", t.Host.Scenes.Active!.Name);
        Assert.False(reload.HeroKeptPlace); // another level: its hero starts at its start
    }

    /// <summary>
    /// The rejected names lie in a content folder too, so the folder alone does not make a file
    /// count; what differs is how the names end.
    /// </summary>
    [Theory]
    [InlineData("scenes/Level1.json", true)]
    [InlineData("pictures/coin.png", true)]
    [InlineData("scenes/.Level1.json.swp", false)]
    [InlineData("scenes/Level1.json~", false)]
    [InlineData("scenes/4913", false)]
    public void OnlyContentFiles_CountAsChanges(string path, bool counts) =>
        Assert.Equal(counts, ContentWatcher.IsContent(path));
}
