namespace Rankrunner.Engine;

/// <summary>What a host is made with: tests give a temporary data folder, a seed and doubles for the outside world.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for stored settings; null means the user's data folder.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The operating system: URLs, language, quitting. Null gives the real one.</summary>
    public IPlatform? Platform { get; init; }

    /// <summary>The advertising SDK. Null gives one that never loads an ad.</summary>
    public IAdSdk? Ads { get; init; }

    /// <summary>Settings the game leaves to us (web addresses, ad units), already merged with overrides.</summary>
    public GameConfig? Config { get; init; }

    /// <summary>Handler for web requests; tests may point it at a loopback server through a normal handler.</summary>
    public HttpMessageHandler? WebHandler { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
