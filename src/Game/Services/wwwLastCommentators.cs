using System.Collections;
using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The comment board's list of the latest commenters: fetches "CommentNames.txt" each time the board's scene
/// loads and shows its first lines (<see cref="BoardText"/>: printable text, a few short lines). Without a reply
/// the text keeps the content's words and the offline notice shows.
/// </summary>
public class wwwLastCommentators : Component
{

    public const int MaxReplyBytes = WebClient.DefaultMaxBytes;

    public UiText? commentText;

    /// <summary>Shown when the board cannot be reached (optional).</summary>
    public SceneObject? offlineNotice;

    protected override void Start() => StartRoutine(GetText());

    IEnumerator GetText()
    {
        var request = Host.Web.Get(GameSettings.CommentNamesUrl.Get(Host.Config), MaxReplyBytes);
        yield return request;
        if (request.IsNetworkError)
        {
            Host.Log.Info("Comment names: " + Log.EscapeLine(request.Error ?? "no reply"));
            if (offlineNotice.Exists()) offlineNotice.SetActive(true);
            yield break;
        }
        // An error status still carries a body; it is shown as the file.
        // The log keeps the start of the reply as it came, escaped; the board shows what it can draw.
        Host.Log.Info("Comment names: " + Log.EscapeLine(request.Text.Length > 200 ? request.Text[..200] + "…" : request.Text));
        if (commentText is not null) commentText.Text = BoardText.ForDisplay(request.Text);
    }
}
