using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>
/// A chest that opens a new weapon. Its notice picture and the weapon share one number: the weapon
/// pictures sit at the weapons' own numbers in the controller's notice pictures.
/// </summary>
public class ChestOpen : Component
{
    [NotContent] public Animator? anim;
    [NotContent] public GameController? gc;
    public int numInfoImg;
    public int _amocount;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        anim = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        gc?.InfoImageAnim(numInfoImg);
        gc?.AddArsenalNewWeapon(numInfoImg, _amocount);
        anim?.SetBool("Open", true);
    }
}
