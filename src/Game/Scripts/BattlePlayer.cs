using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>One seat of the waiting room: the player's avatar with its country flag, and the name.</summary>
public class BattlePlayer : Behaviour
{
    public Image? avatar;
    public Text? lbName;
    /// <summary>The scene's avatar picture, kept on first use: an empty seat or an unknown avatar shows it.</summary>
    public Sprite? originSprite;
    public Image? flag;
    public LeaderboardFirebase? lb;

    private bool _firstUse = true;
    /// <summary>Whether the seat last showed as empty ("Waiting...").</summary>
    public bool isEmpty { get; private set; }

    public void SetLb(LeaderboardFirebase? board) => lb = board;

    private static string WaitingText => LocallizeManage.GetText("battleWaiting", "Waiting...");

    /// <summary>After a change of language: an empty seat says "Waiting..." in the new one (a name stays as it is).</summary>
    public void ShowInLanguage()
    {
        if (isEmpty && lbName != null) lbName.text = WaitingText;
    }

    public void ShowUpdateData(bool isEmpty, string name, string avatarI, string countryCode)
    {
        if (_firstUse)
        {
            _firstUse = false;
            if (avatar != null)
            {
                originSprite ??= avatar.sprite;
                flag ??= avatar.transform.Find(LDItem.FlagChild)?.GetComponent<Image>();
            }
        }
        this.isEmpty = isEmpty;
        if (isEmpty)
        {
            if (avatar != null) avatar.sprite = originSprite;
            if (lbName != null) lbName.text = WaitingText;
            if (flag != null)
            {
                Log.Debug("hide flag");
                flag.gameObject.SetActive(false);
            }
            else Log.Debug("cant hide flag");
            return;
        }

        if (flag != null)
        {
            var sprite = LDItem.FlagSprite(lb, countryCode);
            if (sprite is not null) Log.Debug("show flag " + countryCode);
            flag.sprite = sprite;
            flag.gameObject.SetActive(sprite is not null);
        }
        if (lbName != null) lbName.text = name ?? "";
        if (avatar != null) avatar.sprite = LDItem.AvatarSprite(lb?.avatarList, avatarI) ?? originSprite;
    }
}
