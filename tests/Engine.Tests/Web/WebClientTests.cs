namespace Rankrunner.Engine.Tests;

public class WebClientTests
{
    sealed class FailingHandler(Exception failure) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(failure);
    }

    [Theory]
    [InlineData(typeof(HttpRequestException))]
    [InlineData(typeof(NotSupportedException))]
    [InlineData(typeof(FormatException))]
    public void AnyFailureOnTheWay_IsANetworkError_NotAnEmptyReply(Type failure)
    {
        // CreateInstance looks for a constructor taking one string, so a type added to the rows
        // needs a public one. That string is what request.Error must repeat.
        using var handler = new FailingHandler((Exception)Activator.CreateInstance(failure, "went wrong")!);
        using var web = new WebClient(new Log(), handler);
        var request = web.Get("http://board.invalid/Comments.txt");
        web.WaitForAll(TimeSpan.FromSeconds(10));
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("went wrong", request.Error);
        Assert.Equal("", request.Text);
    }

    /// <summary>A server on the loopback that sends its headers, a little of the body, then nothing more.</summary>
    sealed class StallingServer : IDisposable
    {
        /// <summary>
        /// Port 0 asks the system for a free port. The real number is known once Start has run,
        /// which is why Url reads LocalEndpoint.
        /// </summary>
        readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        readonly List<System.Net.Sockets.TcpClient> _clients = new();

        public StallingServer(string reply)
        {
            _listener.Start();
            // Accepting runs in the background until Dispose stops the listener, which makes the
            // pending accept throw and ends the loop.
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    System.Net.Sockets.TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(); }
                    catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException) { return; }
                    // Holding each client keeps its connection open, so the reply stalls instead
                    // of ending. The lock is needed because Dispose walks the list from the test's
                    // thread.
                    lock (_clients) _clients.Add(client);
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    try
                    {
                        _ = await stream.ReadAsync(buffer);
                        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(reply));
                    }
                    catch (Exception e) when (e is IOException or ObjectDisposedException) { }
                }
            });
        }

        public string Url => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}/CommentNames.txt";

        public void Dispose()
        {
            _listener.Stop();
            lock (_clients) foreach (var c in _clients) c.Dispose();
        }
    }

    /// <summary>
    /// The rows stall in different places: 4 of 100 promised bytes sent, one chunk without the
    /// closing empty chunk, and none of 3 promised bytes.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nAnn\n")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n4\r\nAnn\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 3\r\n\r\n")]
    public void AReplyThatStallsAfterItsHeaders_MeetsTheWholeRequestDeadline(string reply)
    {
        using var server = new StallingServer(reply);
        using var web = new WebClient(new Log()) { Deadline = TimeSpan.FromMilliseconds(300) };
        var request = web.Get(server.Url);
        // The 20 s is a backstop; the 300 ms Deadline should end the request, and the message
        // prints it as 0.3 s.
        web.WaitForAll(TimeSpan.FromSeconds(20));
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal($"No complete reply from '{server.Url}' within 0.3 s.", request.Error);
        Assert.Equal(0, web.RunningCount);
    }

    [Fact]
    public void UnloadingTheSceneThatAsked_CancelsItsRequests()
    {
        using var server = new StallingServer("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n");
        using var t = new TestHost();
        var request = t.Host.Web.Get(server.Url);
        t.Host.Scenes.CreateAndActivate("Next");
        var next = t.Host.Web.Get(server.Url);
        Assert.Same(t.Host.Scenes.Active, next.Owner);
        // The new scene's request stays; only the old scene's is given up, at once and quietly.
        var lines = new List<string>();
        t.Host.Log.Written += (_, line) => lines.Add(line);
        // At most 2000 turns of 5 ms, about 10 s, so a request that is not given up fails the
        // assertion below rather than hanging the run.
        for (int i = 0; i < 2000 && !request.IsDone; i++) { Thread.Sleep(5); t.Host.Frame(1f / 60f); }
        Assert.True(request.IsDone);
        Assert.Contains("cancelled: the scene that asked for it has gone", request.Error);
        Assert.False(next.IsDone);
        Assert.Equal(1, t.Host.Web.RunningCount);
        Assert.Empty(lines);
    }
}
