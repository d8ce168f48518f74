using System.Diagnostics;
using System.Globalization;

namespace Rankrunner.Engine;

/// <summary>The real operating system: xdg-open for addresses, the UI culture or LANG for the language.</summary>
public sealed class SystemPlatform : IPlatform
{
    readonly Log _log;

    public SystemPlatform(Log log, string? languageOverride = null)
    {
        _log = log;
        DeviceLanguage = languageOverride ?? DetectLanguage();
    }

    public string DeviceLanguage { get; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>True for absolute http and https addresses only.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Warn($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address is one argument, never a shell line.
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(url);
            using var _ = Process.Start(info);
        }
        catch (Exception e)
        {
            _log.Warn($"Could not open '{url}': {e.Message}");
        }
    }

    /// <summary>LANGUAGE / LC_ALL / LC_MESSAGES / LANG first (what the desktop session says), then the UI culture.</summary>
    public static string DetectLanguage()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            var code = LanguageCode(value);
            if (code is not null) return code;
        }
        var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(culture) || culture == "iv" ? "en" : culture;
    }

    /// <summary>"ru_RU.UTF-8" gives "ru"; "C" and "POSIX" give nothing.</summary>
    public static string? LanguageCode(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string first = locale.Split(':')[0];
        int cut = first.IndexOfAny(new[] { '_', '.', '@', '-' });
        string code = (cut < 0 ? first : first[..cut]).ToLowerInvariant();
        if (code.Length is < 2 or > 3 || code == "c" || code == "posix") return null;
        foreach (char ch in code) if (ch is < 'a' or > 'z') return null;
        return code;
    }
}
