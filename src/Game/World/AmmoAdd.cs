/*
 * Turns the hero's entry into ammunition: Start looks up the controller and the animator, and the
 * trigger uses whichever of them was found.
 */
using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>A bundle of ammunition for one weapon, with its pick-up notice.</summary>
public class AmmoAdd : Component
{
    [NotContent] public Animator? anim;
    [NotContent] public GameController? gc;
    public int numInfoImg;
    public int _amocount;
    public int numberWearpon;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        anim = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        gc?.InfoImageAnim(numInfoImg);
        // The weapon has its own number here, apart from the notice picture's; a chest uses one
        // number for both.
        gc?.AddArsenalAmmo(numberWearpon, _amocount);
        anim?.SetBool("Add", true);
    }
}
