namespace Rankrunner.Engine;

/// <summary>A text setting of config.json (or the environment, or --set) with the value it has when none is given.</summary>
public readonly record struct ConfigText(string Key, string Default = "")
{
    public string Get(GameConfig config) => config.Get(Key, Default);
}
