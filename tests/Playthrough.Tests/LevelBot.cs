using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>
/// Plays a level the way a player does, through the stick and the HUD's buttons only: it runs along the
/// level's navigation mesh to the nearest enemy, holds the attack button while the enemy is in reach, and
/// once no enemy is left walks through the opened door into the finish volume. Options make it tap charged
/// skills, shoot the bow from afar, or fumble like a first-time player.
/// </summary>
public sealed class LevelBot
{
    /// <summary>Closer than this (centre to centre) the bot stops running and swings.</summary>
    const float Reach = 1.6f;

    /// <summary>Farther than this it lets go of the attack button and closes in again.</summary>
    const float LetGo = 2.2f;

    /// <summary>Closer than this an enemy is worth a skill; within this a clear shot is worth an arrow.</summary>
    const float SkillRange = 4f, BowRange = 9f;

    const float CornerReached = 0.35f;
    const int ReplanFrames = 12;
    const int StuckFrames = 40;
    const int DodgeFrames = 24;

    readonly TestHost _t;
    readonly NavPath _path = new();
    readonly UiButton _attack;
    readonly GameController _gc;
    readonly SceneObject _hero;
    readonly FinishTrigger _finish;

    bool _holding;
    int _replanIn;
    int _corner;
    Vector3 _planGoal = new(float.NaN);
    Vector3 _lastPosition;
    int _stillFrames;
    int _dodgeLeft;
    Vector2 _dodge;
    int _dodgeSide = 1;
    int _skillWait;

    /// <summary>
    /// A first-time player: every other second in reach it stands still without swinging, as if looking
    /// for the right button, and takes the enemy's blows meanwhile.
    /// </summary>
    public bool Clumsy { get; init; }

    /// <summary>Taps every charged skill button (bomb, ice shot, helper) when an enemy is close.</summary>
    public bool UseSkills { get; init; }

    /// <summary>Shoots the bow, once opened and while arrows last, at enemies in clear sight beyond the sword's reach.</summary>
    public bool UseBow { get; init; }

    public LevelBot(TestHost t)
    {
        _t = t;
        var scene = t.Host.Scenes.Active ?? throw new InvalidOperationException("no level is active");
        _gc = scene.FindWithTag("GameController")?.GetComponent<GameController>() ?? throw new InvalidOperationException("the level has no GameController");
        _hero = scene.FindWithTag("Player") ?? throw new InvalidOperationException("the level has no hero");
        _attack = t.Button("Attack");
        _finish = _gc.finishTrigger?.GetComponent<FinishTrigger>() ?? throw new InvalidOperationException("the controller's finishTrigger has no FinishTrigger");
        _lastPosition = _hero.Transform.Position;
    }

    public int Frames { get; private set; }
    public int Swings { get; private set; }
    public int ArrowsShot { get; private set; }
    public int SkillsUsed { get; private set; }
    public bool Finished => _finish.finishScreen?.ActiveSelf == true;
    public bool Dead => _gc.deadScreen?.ActiveSelf == true;
    public GameController Controller => _gc;
    public FinishTrigger Finish => _finish;

    /// <summary>Plays until the results screen shows, the hero dies, or the frame budget runs out.</summary>
    public bool Play(int maxFrames, Action? beforeStep = null)
    {
        while (Frames < maxFrames)
        {
            if (Finished || Dead) break;
            int arrows = _gc.ammoCount.Length > 1 ? _gc.ammoCount[1] : 0;
            Think();
            beforeStep?.Invoke();
            _t.Step();
            Frames++;
            if (_gc.ammoCount.Length > 1 && _gc.ammoCount[1] < arrows) ArrowsShot += arrows - _gc.ammoCount[1];
        }
        return Finished;
    }

    /// <summary>
    /// Runs along the mesh to a point, fighting only the enemies that come within reach on the way; false if
    /// it is not there in time.
    /// </summary>
    public bool WalkTo(Vector3 goal, float within, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Flat(goal - _hero.Transform.Position).Length() <= within)
            {
                LetGoOfAttack();
                _t.Axes(0f, 0f);
                return true;
            }
            if (Dead) return false;
            Think(goal);
            _t.Step();
            Frames++;
        }
        LetGoOfAttack();
        _t.Axes(0f, 0f);
        return false;
    }

    void Think(Vector3? destination = null)
    {
        Vector3 at = _hero.Transform.Position;
        var enemy = NearestEnemy(at, out float distance);
        if (UseSkills && enemy is not null && distance < SkillRange) TapChargedSkill();

        if (enemy is not null && UseBow && distance >= Reach && distance < BowRange && CanShoot(enemy))
        {
            if (!Wield(1)) return;
            Hold();
            Steer(enemy.Transform.Position - at);
            return;
        }

        if (enemy is not null && distance < (_holding ? LetGo : Reach))
        {
            if (!Wield(0)) return;
            if (Clumsy && (Frames / 60) % 2 == 1)
            {
                LetGoOfAttack();
                _t.Axes(0f, 0f);
                return;
            }
            Hold();
            // While the button is held the stick only turns the hero: keep it facing the enemy.
            Steer(enemy.Transform.Position - at);
            return;
        }

        LetGoOfAttack();

        Vector3 goal = destination ?? enemy?.Transform.Position ?? _finish.Transform.Position;
        if (_dodgeLeft > 0)
        {
            _dodgeLeft--;
            _t.Axes(_dodge.X, _dodge.Y);
            return;
        }
        Vector3 direction = NextLeg(at, goal);
        Steer(direction);
        WatchForStuck(at, direction);
    }

    void Hold()
    {
        if (_holding) return;
        _t.Host.Ui.QueuePress(_attack);
        _holding = true;
        Swings++;
    }

    /// <summary>Takes weapon <paramref name="weapon"/> in hand through its arsenal button; false while it is not there yet.</summary>
    bool Wield(int weapon)
    {
        var pm = _gc.pm;
        if (pm is null || pm.typeAttack == weapon + 1) return true;
        LetGoOfAttack();
        var button = _gc.arsBtn[weapon];
        if (button is not null && button.Interactable) _t.Host.Ui.QueueTap(button);
        return false;
    }

    /// <summary>Arrows left and nothing but the enemy on the line from the hero's bow.</summary>
    bool CanShoot(SceneObject enemy)
    {
        if (!_gc.arsenalOpenItem[1] || _gc.ammoCount[1] <= 0) return false;
        var from = _gc.pm?.shootPoint?.Transform.Position ?? _hero.Transform.Position + new Vector3(0f, 1.1f, 0f);
        var to = enemy.Transform.Position + new Vector3(0f, 1f, 0f);
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return true;
        return !_t.Host.Physics.Raycast(from, along / length, length, out var hit) || hit.SceneObject.CompareTag("Enemy");
    }

    void TapChargedSkill()
    {
        if (_skillWait > 0) { _skillWait--; return; }
        foreach (var skill in new[] { _gc.skill1, _gc.skill2, _gc.skill3 })
        {
            var button = skill?.GetComponent<UiButton>();
            if (button is null || !button.Interactable || !button.SceneObject.ActiveInHierarchy) continue;
            _t.Host.Ui.QueueTap(button);
            SkillsUsed++;
            _skillWait = 30;
            return;
        }
    }

    void LetGoOfAttack()
    {
        if (!_holding) return;
        _t.Host.Ui.QueueRelease(_attack);
        _t.Host.Ui.QueueClick(_attack);
        _holding = false;
    }

    SceneObject? NearestEnemy(Vector3 at, out float distance)
    {
        SceneObject? best = null;
        distance = float.MaxValue;
        foreach (var e in _t.Host.Scenes.Active!.FindAllWithTag("Enemy"))
        {
            float d = Flat(e.Transform.Position - at).Length();
            if (d < distance) { distance = d; best = e; }
        }
        return best;
    }

    /// <summary>Direction to the next corner of a path on the level's mesh, re-planned every few frames.</summary>
    Vector3 NextLeg(Vector3 at, Vector3 goal)
    {
        if (--_replanIn <= 0 || Flat(goal - _planGoal).Length() > 1f)
        {
            _replanIn = ReplanFrames;
            _planGoal = goal;
            _corner = 0;
            _t.Host.Navigation.CalculatePath(at, goal, -1, _path);
        }
        var corners = _path.Corners;
        while (_corner < corners.Count && Flat(corners[_corner] - at).Length() < CornerReached) _corner++;
        return _corner < corners.Count ? corners[_corner] - at : goal - at;
    }

    void Steer(Vector3 direction)
    {
        var flat = Flat(direction);
        float length = flat.Length();
        if (length < 1e-4f) { _t.Axes(0f, 0f); return; }
        _t.Axes(flat.X / length, flat.Y / length);
    }

    /// <summary>A hero that pushes the stick but does not move sidesteps for a moment, alternating sides.</summary>
    void WatchForStuck(Vector3 at, Vector3 direction)
    {
        if (Flat(at - _lastPosition).Length() < 0.01f) _stillFrames++;
        else _stillFrames = 0;
        _lastPosition = at;
        if (_stillFrames < StuckFrames) return;
        _stillFrames = 0;
        var flat = Flat(direction);
        if (flat.LengthSquared() < 1e-8f) flat = Vector2.UnitX;
        flat = Vector2.Normalize(flat);
        _dodge = new Vector2(-flat.Y, flat.X) * _dodgeSide;
        _dodgeSide = -_dodgeSide;
        _dodgeLeft = DodgeFrames;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public string Describe()
    {
        var p = _hero.Transform.Position;
        return $"after {Frames} frames: hero at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}), {_gc.enemyCont} enemies left, " +
               $"health {_gc.sliderHP?.Value}, {Swings} swings, {ArrowsShot} arrows, {SkillsUsed} skills, rank {_gc.plimlvl}, dead {Dead}";
    }
}
