using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>The finish volume: the hero walking in ends the level with the results screen and pauses the game.</summary>
public class FinishTrigger : Component
{
    public SceneObject? finishScreen;
    public UiText? winScore;
    public UiText? coinScore;
    public UiText? plimLvl;
    public UiText? timerWin;
    public UiImage? plim;
    public Picture?[] plimSprites = Array.Empty<Picture?>();
    [NotContent] public GameController? gc;
    float minutes;
    float seconds;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<GameController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        CountMutagenStart();
        Time.TimeScale = 0f;
    }

    /// <summary>Fills and shows the results screen: score, coins picked up, rank, time and the level's best time.</summary>
    public void CountMutagenStart()
    {
        if (gc is null) return;
        gc.CoinFinish();
        finishScreen?.SetActive(true);
        // The score is the number of enemies the level began with, defeated or not.
        if (winScore is not null) winScore.Text = gc.enemyScore.ToString("0", CultureInfo.InvariantCulture);
        if (coinScore is not null) coinScore.Text = gc.levelCoins.ToString(CultureInfo.InvariantCulture);
        if (plimLvl is not null) plimLvl.Text = gc.sliderExpText?.Text ?? "";
        if (plim is not null) plim.Picture = plimSprites[gc.plimlvl];

        minutes = MathF.Floor(gc.timer / 60f);
        seconds = gc.timer % 60f;
        if (timerWin is not null) timerWin.Text = LevelTimeText.Format(gc.timer);

        // The level's record: the best time and coins, and whether this run beat the best time.
        var progress = new LevelProgress(Host.Settings, Host.Log);
        var before = progress.Read(SceneObject.Scene!.Name);
        var finish = progress.Finish(SceneObject.Scene!.Name, gc.timer, gc.levelCoins);
        float? split = before.finished ? gc.timer - before.bestTime : null;
        finishScreen?.GetComponent<ResultsRecord>()?.Show(finish, split);
        gc.GetComponent<Runs.RunRecorder>()?.Finish();
    }
}
