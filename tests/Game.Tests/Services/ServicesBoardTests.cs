/*
 * Runs the services board against a loopback web server: a comment counter with its bar, a list of
 * commentators' names, and buttons that open store pages. The web tests serve their files first,
 * because MakeBoard sets both addresses, builds the objects, steps a frame and waits for the
 * replies before it returns. The assertions therefore see the board after both downloads have
 * ended. The counter and the names share one offline notice, so its state alone does not tell
 * which of them failed.
 */
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests.Services;

public class ServicesBoardTests
{
    /// <summary>
    /// The text the counter starts with, so finding it unchanged means no count was written, unless
    /// the count itself is 0. Its 1000 is not the bar's maximum, which is 500.
    /// </summary>
    const string CountContent = "0/1000";
    const string NamesContent = "Be the first to comment!";

    sealed class Board
    {
        public required UiSlider Slider;
        public required UiText CountText;
        public required UiText NamesText;
        public required SceneObject Offline;
    }

    /// <summary>The board as the content builds it: a bar from 0 to 500, and its two texts.</summary>
    static Board MakeBoard(TestHost t, string countUrl, string namesUrl)
    {
        t.Host.Config.Set("commentsCountUrl", countUrl);
        t.Host.Config.Set("commentNamesUrl", namesUrl);
        var slider = t.Add<UiSlider>("Bar");
        slider.MaxValue = 500f;
        var countText = t.Add<UiText>("Count");
        countText.Text = CountContent;
        var namesText = t.Add<UiText>("Names");
        namesText.Text = NamesContent;
        var offline = t.Create("Offline");
        offline.SetActive(false);
        var counter = t.Add<WWWcomments>("Counter");
        counter.sliderCount = slider;
        counter.commentText = countText;
        counter.offlineNotice = offline;
        var names = t.Add<wwwLastCommentators>("LastCommentators");
        names.commentText = namesText;
        names.offlineNotice = offline;
        // This frame lets the components run with their fields assigned. FinishWeb then waits for
        // their requests and steps once more, as routines waiting on a reply only resume in a
        // frame.
        t.Step();
        TestScenes.FinishWeb(t);
        return new Board { Slider = slider, CountText = countText, NamesText = namesText, Offline = offline };
    }

    /// <summary>
    /// The text is made from the bar's value after clamping: 600 on a bar of 0 to 500 gives 500 and
    /// so 500/1000. The -7 row ends with the same bar and text as a refused reply, and only the
    /// hidden notice shows that the number was accepted.
    /// </summary>
    [Theory]
    [InlineData("12", 12f, "12/1000", false)]
    [InlineData(" +12\r\n", 12f, "12/1000", false)]
    [InlineData("600", 500f, "500/1000", false)]          // above the bar's maximum: the bar's value is shown
    [InlineData("-7", 0f, "0/1000", false)]               // below its minimum likewise
    [InlineData("12 apples", 0f, CountContent, true)]     // not a number: the bar and text keep theirs, the notice shows
    [InlineData("2147483648", 0f, CountContent, true)]    // beyond 32 bits
    [InlineData("12.5", 0f, CountContent, true)]
    [InlineData("12\0", 0f, CountContent, true)]          // a NUL after the digits is not white space
    [InlineData("1 2", 0f, CountContent, true)]
    [InlineData("", 0f, CountContent, true)]
    public void Counter_ShowsTheReceivedCountClampedByTheBar(string file, float bar, string text, bool offline)
    {
        using var server = new LoopbackServer();
        server.Serve("Comments.txt", file);
        // A good names file keeps the names from raising the shared notice, so the last assertion
        // speaks for the counter alone.
        server.Serve("CommentNames.txt", "Ann");
        using var t = new TestHost();
        var board = MakeBoard(t, server.Url("Comments.txt"), server.Url("CommentNames.txt"));
        Assert.Equal(bar, board.Slider.Value);
        Assert.Equal(text, board.CountText.Text);
        Assert.Equal(offline, board.Offline.ActiveSelf);
    }

    [Fact]
    public void Names_AreShownLineByLine_InTheFileOrder()
    {
        using var server = new LoopbackServer();
        // Mixes both line endings, right-to-left and accented names, and outer spaces. The
        // carriage return goes, as do the spaces and line end after the last name, while the two
        // spaces before it stay.
        const string names = "Ann\nБорис\r\nسارة\n  Zoë  \n";
        server.Serve("CommentNames.txt", names, contentType: "text/plain; charset=utf-8");
        server.Serve("Comments.txt", "3");
        using var t = new TestHost();
        var board = MakeBoard(t, server.Url("Comments.txt"), server.Url("CommentNames.txt"));
        Assert.Equal("Ann\nБорис\nسارة\n  Zoë", board.NamesText.Text);
        Assert.Equal("3/1000", board.CountText.Text);
    }

    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", "iso-8859-1", "Zoë, Núñez, Çelik")]
    [InlineData("text/plain", "utf-8", "Zoë, Núñez, Çelik")]              // no charset named: UTF-8
    [InlineData("text/plain; charset=utf-8", "utf-8", "Zoë, Núñez, Çelik")]
    [InlineData("text/plain; charset=windows-1251", "windows-1251", "Борис, Алёна")]
    [InlineData("text/plain; charset=KOI8-R", "koi8-r", "Борис, Алёна")]
    [InlineData("text/plain; charset=windows-1254", "windows-1254", "Çelik, Şahin, Gül")]
    [InlineData("text/plain; charset=windows-1256", "windows-1256", "سارة، علي")]
    [InlineData("text/plain; charset=utf-7", "utf-8", "Zoë, Núñez")]      // refused by the runtime: read as UTF-8
    [InlineData("text/plain; charset=no-such-set", "utf-8", "Zoë, Núñez")]
    public void Names_AreDecodedByTheCharsetTheReplyNames(string contentType, string encodedAs, string names)
    {
        // The provider returns null for an encoding it does not carry, such as utf-8, and the
        // built-in lookup takes over. Calling it directly leaves it unregistered, so the test does
        // not itself make the code pages available to the code under test.
        var encoding = System.Text.CodePagesEncodingProvider.Instance.GetEncoding(encodedAs) ?? System.Text.Encoding.GetEncoding(encodedAs);
        using var server = new LoopbackServer();
        server.Serve("CommentNames.txt", encoding.GetBytes(names), contentType: contentType);
        server.Serve("Comments.txt", "2");
        using var t = new TestHost();
        var board = MakeBoard(t, server.Url("Comments.txt"), server.Url("CommentNames.txt"));
        Assert.Equal(names, board.NamesText.Text);
    }

    [Fact]
    public void MissingFiles_CounterKeepsItsText_NamesShowTheErrorPage()
    {
        // A 404 is a reply, not a network failure: its body stands in for the file.
        using var server = new LoopbackServer();
        using var t = new TestHost();
        // Nothing has been served, so both addresses answer 404. The counter refuses that page
        // because it is not a number, while the names take it as text and show it, tags included.
        var board = MakeBoard(t, server.Url("Comments.txt"), server.Url("CommentNames.txt"));
        Assert.Equal(CountContent, board.CountText.Text);
        Assert.Equal(0f, board.Slider.Value);
        Assert.Equal("<h1>404 Not Found</h1>", board.NamesText.Text);
    }

    [Fact]
    public void NoServer_BothTextsKeepTheirContent_AndTheFailureIsLogged()
    {
        using var t = new TestHost();
        var lines = new List<string>();
        // Subscribed before MakeBoard, because the failures are logged while it runs.
        t.Host.Log.Written += (_, line) => lines.Add(line);
        var board = MakeBoard(t, LoopbackServer.DeadUrl("Comments.txt"), LoopbackServer.DeadUrl("CommentNames.txt"));
        Assert.Equal(CountContent, board.CountText.Text);
        Assert.Equal(NamesContent, board.NamesText.Text);
        Assert.True(board.Offline.ActiveSelf);
        // One failure is enough to raise the shared notice, so these two prefixes are what prove
        // that each component met its own.
        Assert.Contains(lines, l => l.StartsWith("Comment counter: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Comment names: ", StringComparison.Ordinal));
    }

    [Fact]
    public void OversizeReply_IsNotTheFile_AndChangesNothing()
    {
        using var server = new LoopbackServer();
        server.Serve("CommentNames.txt", new string('A', wwwLastCommentators.MaxReplyBytes + 1));
        // One digit and MaxReplyBytes spaces are one byte over the limit. White space around a
        // number is otherwise accepted, so only the size can get this count refused.
        server.Serve("Comments.txt", "1" + new string(' ', WWWcomments.MaxReplyBytes));
        using var t = new TestHost();
        var board = MakeBoard(t, server.Url("Comments.txt"), server.Url("CommentNames.txt"));
        Assert.Equal(NamesContent, board.NamesText.Text);
        Assert.Equal(CountContent, board.CountText.Text);
    }

    [Fact]
    public void ControlCharactersOfAReply_AreEscapedInTheLog_AndNeverDrawn()
    {
        using var server = new LoopbackServer();
        // A reply must not be able to write log lines of its own, nor turn the line around.
        const string names = "Ann\u001b[2J\u0007\nERROR forged\u202e\u2028";
        server.Serve("CommentNames.txt", names);
        server.Serve("Comments.txt", "1\r\nERROR forged");
        using var t = new TestHost();
        var lines = new List<string>();
        t.Host.Log.Written += (_, line) => lines.Add(line);
        var board = MakeBoard(t, server.Url("Comments.txt"), server.Url("CommentNames.txt"));
        // The escape, bell, direction override and line separator are dropped from the drawn text.
        // The [2J left behind is plain characters, and the line feed stays as a line break, though
        // the log escapes it as well.
        Assert.Equal("Ann[2J\nERROR forged", board.NamesText.Text);
        Assert.Contains("Comment names: Ann\\u001b[2J\\u0007\\u000aERROR forged\\u202e\\u2028", lines);
        Assert.Contains("Comment counter: 1\\u000d\\u000aERROR forged", lines);
        // IsControl does not cover U+202E, a format character, or U+2028, a line separator, so
        // both are tested by name.
        Assert.DoesNotContain(lines, l => l.Any(c => char.IsControl(c) || c is '\u202e' or '\u2028'));
    }

    [Fact]
    public void StoreButtons_OpenTheirPagesThroughTheSystem()
    {
        var platform = new FakePlatform();
        using var t = new TestHost(platform: platform);
        t.Host.Config.Set("storePageUrl", "https://store.example/rankrunner");
        t.Host.Config.Set("otherGamesUrl", "https://store.example/makers");
        var links = t.Add<LeaveAComment1>("Links");
        t.Step();
        links.AddCommen();
        links.OtherGames();
        Assert.Equal(new[] { "https://store.example/rankrunner", "https://store.example/makers" }, platform.Opened);
    }

    [Theory]
    [InlineData("https://store.example/rankrunner", true)]
    [InlineData("http://127.0.0.1:8787/store/rankrunner.html", true)]
    [InlineData("", false)]                            // the shipped default: no store page
    [InlineData("store.example/rankrunner", false)]    // not an address the system would open
    [InlineData("file:///etc/passwd", false)]
    public void StoreButton_IsPressableOnlyWithAPageToOpen_AndLooksItsState(string url, bool pressable)
    {
        using var t = new TestHost();
        t.Host.Config.Set("storePageUrl", url);
        // Built switched off, as content is, so its fields are set before it wakes.
        var page = t.Create("Board");
        page.SetActive(false);
        var button = t.Add<UiButton>("LeaveAComment", page);
        var label = t.Add<UiText>("Label", button.SceneObject);
        label.Color = new Rgba(238, 240, 255);
        button.SceneObject.AddComponent<StoreLinkButton>().urlSetting = "storePageUrl";
        button.SceneObject.AddComponent<DisabledLook>().faded = new SceneObject?[] { label.SceneObject };
        // Waking is enough: no frame is stepped before the assertions, so the button's state and
        // the label's colour both have to be settled by this call.
        page.SetActive(true);
        Assert.Equal(pressable, button.Interactable);
        Assert.Equal(pressable ? new Rgba(238, 240, 255) : new Rgba(112, 112, 120, 200), label.Color);
    }

    [Fact]
    public void ALongNamesList_ShowsItsFirstLines_Cut()
    {
        // Line i is Name, the number and i % 90 letters x, so the 3000 lines run from 5 to 97
        // characters.
        var names = string.Join("\n", Enumerable.Range(0, 3000).Select(i => $"Name{i}" + new string('x', i % 90)));
        string shown = BoardText.ForDisplay(names);
        var lines = shown.Split('\n');
        Assert.Equal(BoardText.MaxLines, lines.Length);
        Assert.All(lines, l => Assert.True(l.TrimEnd('…').Length <= BoardText.MaxLineLength, l));
        Assert.StartsWith("Name0\nName1x\n", shown);
        Assert.EndsWith("…", shown);
        // The NUL vanishes, the tab turns into a space, the surrogate pair of the emoji stays
        // whole, and the lone high surrogate at the end is dropped.
        Assert.Equal("Zoë 👍", BoardText.ForDisplay("Zo\u0000ë\t\ud83d\udc4d\ud800"));
    }
}
