using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Level;

/// <summary>
/// The hub of a level: the hero's health, experience and rank, coins, the enemy count, the level timer,
/// the arsenal and the HUD that shows them. Everything else changes level state through its operations.
/// </summary>
public partial class GameController : Component
{
    public int enemyCont;
    public const int Weapons = 4;

    public int enemyScore;
    public int coin;
    public int levelCoins;
    public UiText? coinText;
    public UiText? shopCoinText;
    public SceneObject[] enemies = Array.Empty<SceneObject>();
    public UiSlider? sliderHP;
    public UiSlider? sliderExp;
    public UiText? sliderHpText;
    public UiText? sliderExpText;
    public SceneObject? player;
    public Template? levelUpPS;
    public Template? levelUpText;
    public Template? infoImg;
    public SceneObject? canvas;
    public Picture?[] infoArray = Array.Empty<Picture?>();
    // One entry per weapon (sword, bow, shotgun, rifle): the arsenal indexes them by weapon number.
    [ContentLength(Weapons, Weapons)] public UiButton?[] arsBtn = new UiButton?[Weapons];
    [ContentLength(Weapons, Weapons)] public UiImage?[] arsenalImg = new UiImage?[Weapons];
    [ContentLength(Weapons, Weapons)] public bool[] arsenalOpenItem = new bool[Weapons];
    [ContentLength(Weapons, Weapons)] public int[] ammoCount = new int[Weapons];
    [ContentLength(Weapons, Weapons)] public UiText?[] ammoText = new UiText?[Weapons];
    [ContentLength(Weapons, Weapons)] public UiText?[] shopAmmoText = new UiText?[Weapons];
    public UiImage? weaponImageBtn;
    public UiText? weaponBtnCount;
    public Hero.PlayerMotor? pm;
    public int[] skills = Array.Empty<int>();
    public SceneObject? aim;
    public SceneObject? aimCloseBtn;
    public Template? noAmmoPref;
    public Animator? finishDoor;
    public SceneObject? deadScreen;
    [NotContent] public AudioSource? audioSource;
    public SoundClip? damagedPlayer;
    public SoundClip? buyItem;
    public SoundClip? refused;
    public SoundClip? rankUp;
    public SoundClip? doorOpens;
    public int plimlvl;
    public Hero.ButtonSkill? skill1;
    public Hero.ButtonSkill? skill2;
    public Hero.ButtonSkill? skill3;
    public float timer;
    public SceneObject? finishTrigger;

    /// <summary>The hero's heart after every health number on the HUD.</summary>
    const string Heart = "❤";

    static readonly Vector3 LevelGravity = new(0f, -9.8f, 0f);

    protected override void Start()
    {
        player = FindWithTag("Player");
        pm = player?.GetComponent<Hero.PlayerMotor>();

        enemies = FindAllWithTag("Enemy");
        enemyCont = enemies.Length;
        enemyScore = enemies.Length;

        HpStart();

        int storedCoins = GameSettings.Coins.Get(Host.Settings);
        SetText(coinText, storedCoins);
        coin = storedCoins;

        audioSource = GetComponent<AudioSource>();

        InvLoad();

        // Gravity is engine-wide and some levels change it (the chicken, the grabbing trap): every level starts level.
        Host.Physics.Gravity = LevelGravity;

        if (shopCoinText is not null)
        {
            SetText(shopCoinText, storedCoins);
            ShopUpdate();
        }

        // Continuing the game restarts the last level begun.
        GameSettings.SavedLevel.Set(Host.Settings, Host.Scenes.ActiveBuildIndex);
        // A level once begun stays open in the level select.
        new LevelProgress(Host.Settings, Host.Log).Reach(SceneObject.Scene!.Name);
    }

    protected override void Update() => timer += Time.DeltaTime;

    public void HpStart()
    {
        if (sliderHP is null) return;
        sliderHP.Value = sliderHP.MaxValue;
        ShowHealth();
    }

    public void CoinAdd()
    {
        coin += 1;
        levelCoins += 1;
        // Stored at once, so coins survive a level that is never finished.
        GameSettings.Coins.Set(Host.Settings, coin);
        SetText(coinText, coin);
        if (shopCoinText is not null) SetText(shopCoinText, coin);
        ShowNotice(7);
    }

    public void EnemyDead(int exp)
    {
        enemyCont -= 1;

        if (sliderExp is not null)
        {
            sliderExp.Value += exp;
            // The bar clamps at its maximum, so any experience that reaches it ranks up; "Hacker" is the top rank.
            if (sliderExp.Value == sliderExp.MaxValue && plimlvl <= 1)
            {
                if (levelUpPS is not null && player.Exists())
                    Instantiate(levelUpPS, player.Transform.Position, player.Transform.Rotation);
                sliderExp.Value = 0f;
                if (levelUpText is not null && canvas.Exists())
                    Instantiate(levelUpText, canvas.Transform).Transform.SetAsFirstSibling();
                plimlvl += 1;
                Cue.Play(this, rankUp, 0.8f);
                PlimLvl(plimlvl);
                pm?.ItemLevel(plimlvl);
            }
        }

        if (enemyCont <= 0 && finishDoor is not null)
        {
            if (!finishDoor.Enabled) Cue.Play(this, doorOpens, 0.8f);
            finishDoor.Enabled = true;
        }
    }

    public void DamageToPlayer(int dmg)
    {
        if (sliderExp is not null)
        {
            // Every hit drains twice its damage in experience; an empty bar costs a rank and refills.
            sliderExp.Value -= 2f * dmg;
            if (sliderExp.Value <= 0f && plimlvl >= 1)
            {
                plimlvl -= 1;
                PlimLvl(plimlvl);
                pm?.ItemLevel(plimlvl);
                sliderExp.Value = sliderExp.MaxValue;
            }
        }

        if (sliderHP is not null) sliderHP.Value -= dmg;
        ShowHealth();

        if (dmg > 0) PlayOnce(damagedPlayer);

        if (sliderHP is not null && sliderHP.Value <= 0f)
        {
            deadScreen?.SetActive(true);
            Time.TimeScale = 0f;
        }
    }

    /// <summary>The rescue of a rewarded video: the hero is put on the finish volume, which ends the level.</summary>
    public void GodMode()
    {
        deadScreen?.SetActive(false);
        if (player.Exists() && finishTrigger.Exists())
            player.Transform.Position = finishTrigger.Transform.Position;
    }

    public void InfoImageAnim(int imgNum) => ShowNotice(imgNum);

    public void PlimLvl(int lvl)
    {
        switch (lvl)
        {
            case 0:
                if (sliderExpText is not null) sliderExpText.Text = "Plim";
                skill2?.DownSkill();
                skill3?.DownSkill();
                break;
            case 1:
                if (sliderExpText is not null) sliderExpText.Text = "Pro";
                if (skill2 is not null) skill2.active = true;
                skill3?.DownSkill();
                break;
            case 2:
                if (sliderExpText is not null) sliderExpText.Text = "Hacker";
                if (skill2 is not null) skill2.active = true;
                if (skill3 is not null) skill3.active = true;
                break;
        }
    }

    public void CoinFinish() => GameSettings.Coins.Set(Host.Settings, coin);

    public void ShopUpdate()
    {
        for (int i = 0; i < shopAmmoText.Length; i++)
            if (shopAmmoText[i] is { } text && i < ammoCount.Length) SetText(text, ammoCount[i]);
    }

    /// <summary>A pick-up notice with the picture of the given index, in front of the rest of the HUD.</summary>
    void ShowNotice(int pictureIndex)
    {
        if (infoImg is null || !canvas.Exists()) return;
        var notice = Instantiate(infoImg, canvas.Transform);
        if (notice.Transform.ChildCount > 0 && notice.Transform.GetChild(0).SceneObject.GetComponent<UiImage>() is { } image)
            image.Picture = pictureIndex < infoArray.Length ? infoArray[pictureIndex] : null;
        notice.Transform.SetAsFirstSibling();
    }

    void ShowHealth()
    {
        if (sliderHP is null || sliderHpText is null) return;
        sliderHpText.SetNumber(sliderHP.Value, Heart);
    }

    void PlayOnce(SoundClip? clip)
    {
        if (audioSource is null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>Counters show plain decimal digits whatever the player's locale, written without a new string.</summary>
    static void SetText(UiText? text, int value) => text?.SetNumber(value);
}
