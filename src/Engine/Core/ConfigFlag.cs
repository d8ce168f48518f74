namespace Rankrunner.Engine;

/// <summary>An on/off setting of config.json (or the environment, or --set) with the value it has when none is given.</summary>
public readonly record struct ConfigFlag(string Key, bool Default)
{
    public bool Get(GameConfig config) => config.GetBool(Key, Default);
}
