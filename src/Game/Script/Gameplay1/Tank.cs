using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The tank beside the dinosaur: a blast after every breaking shot, and for bigger breaks a shouted word in a balloon.</summary>
public sealed class Tank : Behaviour
{
    public Transform? TexPos;
    public Animator? tankControl;
    /// <summary>The tank's balloon (balloon 2 of the alert system), taken on first use.</summary>
    public GameObject? g;
    public TextBalloon? tb;
    /// <summary>The size of the last blast (0, 1 or 2), -1 before the first.</summary>
    public int lastBlast = -1;

    protected override void Awake() => tankControl ??= GetComponent<Animator>();

    /// <summary>Type 0 for a small break, 1 for 5 to 8 eggs, 2 for 9 or more.</summary>
    public void BlastUp(int type)
    {
        lastBlast = type;
        if (type <= 0)
        {
            Play("tank_blast");
            return;
        }
        if (type > 2) type = 2;
        Play("tank_blast" + type);
        int word = Rand.Range(1, 5);
        if (g == null)
        {
            g = AlertSystem.GetTextBox2();
            tb = g != null ? g.GetComponent<TextBalloon>() : null;
            if (g != null && TexPos != null) g.transform.position = TexPos.position;
        }
        if (g != null)
        {
            g.SetActive(true);
            tb?.ShowText(word);
        }
        var sound = KVSound.Instance;
        switch (word)
        {
            case 1: sound.Play_fireinthehole(-1); break;
            case 2: sound.Play_charge(-1); break;
            case 3: sound.Play_kaboom(-1); break;
            default: sound.Play_blastit(-1); break;
        }
    }

    /// <summary>Event of the blast clips: the shout is over.</summary>
    public void HideText()
    {
        if (g != null && g.activeSelf) g.SetActive(false);
    }

    private void Play(string state)
    {
        if (tankControl != null) tankControl.Play(state);
    }
}
