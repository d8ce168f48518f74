namespace Rankrunner.Engine;

/// <summary>A whole number kept in the stored settings under its own key, with the value an absent key reads as.</summary>
public readonly record struct StoredInt(string Key, int Default)
{
    public int Get(StoredSettings settings) => settings.GetInt(Key, Default);

    public void Set(StoredSettings settings, int value) => settings.SetInt(Key, value);
}
