namespace Rankrunner.Engine;

/// <summary>A text kept in the stored settings under its own key; an absent key reads as the empty text.</summary>
public readonly record struct StoredText(string Key)
{
    public string Get(StoredSettings settings) => settings.GetString(Key);

    public void Set(StoredSettings settings, string value) => settings.SetString(Key, value);

    public void Delete(StoredSettings settings) => settings.DeleteKey(Key);
}
