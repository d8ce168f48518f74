using Rankrunner.Engine;
using Rankrunner.Game.Services;

namespace Rankrunner.Desktop.Ads;

/// <summary>
/// The words of the house ads, in the seven languages, from the content's HouseAdTexts template (never placed in a
/// scene: it only carries <see cref="LocalizationText"/>s). The tip card rotates through the children of its Tips.
/// </summary>
public sealed class HouseAdTexts
{
    public const string TemplateName = "HouseAdTexts";

    public static readonly HouseAdTexts None = new(null);

    public HouseAdTexts(SceneObject? root)
    {
        TipHeading = Word(root, "TipHeading");
        CardHint = Word(root, "CardHint");
        RescueTitle = Word(root, "RescueTitle");
        RescueCaption = Word(root, "RescueCaption");
        RescueCloseNote = Word(root, "RescueCloseNote");
        var tips = new List<LocalizationText>();
        if (Child(root, "Tips") is { } list)
            foreach (var child in list.Transform.Children)
                if (child.SceneObject.GetComponent<LocalizationText>() is { } tip) tips.Add(tip);
        Tips = tips.ToArray();
    }

    /// <summary>The texts of the loaded content; without the template the ads show their pictures only, with a warning.</summary>
    public static HouseAdTexts From(ContentLibrary content, Log log)
    {
        if (content.Templates.TryGetValue(TemplateName, out var template)) return new HouseAdTexts(template.Prototype);
        log.Warn($"The content has no '{TemplateName}' template: the house ads show no words.");
        return None;
    }

    public LocalizationText? TipHeading { get; }
    public LocalizationText? CardHint { get; }
    public LocalizationText? RescueTitle { get; }
    public LocalizationText? RescueCaption { get; }
    public LocalizationText? RescueCloseNote { get; }
    public LocalizationText[] Tips { get; }

    /// <summary>The tip of the <paramref name="shown"/>-th card, going round; null when there are none.</summary>
    public LocalizationText? Tip(int shown) => Tips.Length == 0 ? null : Tips[(shown % Tips.Length + Tips.Length) % Tips.Length];

    /// <summary>A word in the player's language ("" for none).</summary>
    public static string Say(LocalizationText? word) => word?.Current ?? "";

    static LocalizationText? Word(SceneObject? root, string name) => Child(root, name)?.GetComponent<LocalizationText>();

    static SceneObject? Child(SceneObject? root, string name)
    {
        if (root is null) return null;
        foreach (var child in root.Transform.Children)
            if (child.SceneObject.Name == name) return child.SceneObject;
        return null;
    }
}
