namespace Rankrunner.Engine;

/// <summary>A number setting of config.json (or the environment, or --set) with the value it has when none is given.</summary>
public readonly record struct ConfigNumber(string Key, float Default)
{
    public float Get(GameConfig config) => config.GetFloat(Key, Default);
}
