namespace Rankrunner.Engine;

/// <summary>The operating system as the game sees it.</summary>
public interface IPlatform
{
    /// <summary>Opens an http(s) address in the user's browser; any other scheme is refused and logged.</summary>
    void OpenUrl(string url);

    /// <summary>The user-interface language as an ISO 639-1 code ("en", "ru", "ar", ...).</summary>
    string DeviceLanguage { get; }

    void Quit();
}
