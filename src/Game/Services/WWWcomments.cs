using System.Collections;
using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The comment board's counter: fetches "Comments.txt" (one whole number) each time the board's scene loads
/// and shows it on the bar and as "N/1000". Anything that is not a 32-bit whole number leaves the bar and the text
/// as they were. When the board cannot be reached, or sends no count, the offline notice shows instead: the content
/// hides the bar and the texts under it while it is up, so the player never takes a dead board for an empty one.
/// </summary>
public class WWWcomments : Component
{

    /// <summary>The counter file is a few bytes; a bigger reply is not our file.</summary>
    public const int MaxReplyBytes = WebClient.DefaultMaxBytes;

    public UiSlider? sliderCount;
    public UiText? commentText;

    /// <summary>Shown when there is no count to show (optional).</summary>
    public SceneObject? offlineNotice;

    protected override void Start() => StartRoutine(GetText());

    IEnumerator GetText()
    {
        var request = Host.Web.Get(GameSettings.CommentsCountUrl.Get(Host.Config), MaxReplyBytes);
        yield return request;
        if (request.IsNetworkError)
        {
            Host.Log.Info("Comment counter: " + Log.EscapeLine(request.Error ?? "no reply"));
            ShowOffline();
            yield break;
        }
        // An error status still carries a body; it is read like the file (and is rarely a number).
        Host.Log.Info("Comment counter: " + Log.EscapeLine(request.Text.Length > 80 ? request.Text[..80] + "…" : request.Text));
        if (!TryParseCount(request.Text, out int count))
        {
            ShowOffline();
            yield break;
        }
        if (sliderCount is null) yield break;
        sliderCount.Value = count;
        commentText?.SetNumber(sliderCount.Value, "/1000");
    }

    void ShowOffline()
    {
        if (offlineNotice.Exists()) offlineNotice.SetActive(true);
    }

    /// <summary>A decimal 32-bit integer with an optional sign and white space around it, nothing else.</summary>
    public static bool TryParseCount(string text, out int count)
    {
        // The number reader would also let NUL characters after the digits through: they are not white space.
        if (text.Contains('\0'))
        {
            count = 0;
            return false;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out count);
    }
}
