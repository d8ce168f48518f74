using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// Loads a scene as soon as its object first becomes active: a cut-scene decides the moment by
/// switching the object on at its end.
/// </summary>
public class LoadSceneTimeLine : Component
{
    public int lvlNumber;

    protected override void Start()
    {
        // Like every scene change, never start the next scene paused (a pause pressed as the cut-scene ends).
        Host.Time.TimeScale = 1f;
        Host.Scenes.LoadScene(lvlNumber);
    }
}
