using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>
/// A keypad. What has been typed lives only on its display; the right code opens the door and the keypad
/// goes away, and an entry that grows longer than the code is wiped with the error sound.
/// </summary>
public class CodeScript : Component
{
    public string code = "";
    public UiText? codeText;
    public SoundClip? errorPass;
    [NotContent] public AudioSource? audioSource;
    public Animator? animDoor;

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    public void AddSimbol0() => AddSimbol("0");
    public void AddSimbol1() => AddSimbol("1");
    public void AddSimbol2() => AddSimbol("2");
    public void AddSimbol3() => AddSimbol("3");
    public void AddSimbol4() => AddSimbol("4");
    public void AddSimbol5() => AddSimbol("5");
    public void AddSimbol6() => AddSimbol("6");
    public void AddSimbol7() => AddSimbol("7");
    public void AddSimbol8() => AddSimbol("8");
    public void AddSimbol9() => AddSimbol("9");

    void AddSimbol(string digit)
    {
        if (codeText is null) return;
        codeText.Text += digit;
        CCode();
    }

    /// <summary>Tests the entry; a wrong entry as long as the code stays until the next press wipes it.</summary>
    public void CCode()
    {
        if (codeText is null) return;
        string entry = codeText.Text;
        string target = code ?? "";
        if (string.Equals(entry, target, StringComparison.Ordinal))
        {
            if (animDoor is not null) animDoor.Enabled = true;
            Destroy(SceneObject);
            return;
        }
        if (entry.Length > target.Length)
        {
            codeText.Text = "";
            if (audioSource is null) return;
            audioSource.Clip = errorPass;
            audioSource.PlayOneShot(errorPass);
        }
    }
}
