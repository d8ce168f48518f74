namespace Rankrunner.Testing;

/// <summary>Records what the game asked of the operating system.</summary>
public sealed class FakePlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    public string DeviceLanguage { get; set; } = "en";
    public bool QuitCalled { get; private set; }
    public void OpenUrl(string url) => Opened.Add(url);
    public void Quit() => QuitCalled = true;
}
