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
        using var handler = new FailingHandler((Exception)Activator.CreateInstance(failure, "went wrong")!);
        using var web = new WebClient(new Log(), handler);
        var request = web.Get("http://board.invalid/Comments.txt");
        web.WaitForAll(TimeSpan.FromSeconds(10));
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("went wrong", request.Error);
        Assert.Equal("", request.Text);
    }
}
