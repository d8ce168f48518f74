using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>A key the hero walks into; its animation then hides a wall, shows what was behind it and starts the secret's own animation.</summary>
public class SecretKey : Component
{
    [NotContent] public Animator? anim;
    public SceneObject? wall;
    public SceneObject? wallUnhide;
    public Animator? secretAnim;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && anim is not null) anim.Enabled = true;
    }

    public void OpenSecret()
    {
        wall?.SetActive(false);
        wallUnhide?.SetActive(true);
    }

    public void SecretAnimation()
    {
        if (secretAnim is not null) secretAnim.Enabled = true;
    }

    public void SecretBoolAnim() => secretAnim?.SetBool("Active", true);
}
