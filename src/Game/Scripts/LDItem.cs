using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A ranking row: avatar, flag, rank, name and score, with the own row's highlight and a grey
/// avatar for a finished player. The avatar and flag pictures come from the
/// <see cref="LeaderboardFirebase"/> the row points to.
/// </summary>
public class LDItem : Behaviour
{
    public const string FlagChild = "flag";
    public const string HighlightChild = "highlight";
    public static readonly Color DeadTint = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? avatar;
    public Text? lbRank;
    public Text? lbName;
    public Text? lbScore;
    /// <summary>The country flag; found once on the avatar's child "flag" when not set.</summary>
    public Image? flag;
    public LeaderboardFirebase? lb;
    /// <summary>Whether this row may show the own-row highlight.</summary>
    public bool hasHighLight;
    /// <summary>The highlight; found once on the row's child "highlight" when not set.</summary>
    public GameObject? highLightObj;

    private bool _flagLooked, _highlightLooked;

    /// <summary>The most characters of a name a row shows; a longer one is cut with an ellipsis.</summary>
    public const int NameMax = 16;

    public void SetLb(LeaderboardFirebase? board) => lb = board;

    /// <summary>
    /// Fills the row from a board entry's fields (<paramref name="rank"/> 0-based). The first three
    /// rows keep their rank label as the scene made it (their medal shows the place).
    /// </summary>
    public void LoadData(int rank, string scoreKey, IReadOnlyDictionary<string, object> data, bool isTimer)
    {
        string Field(string key) => data.TryGetValue(key, out var v) ? FirebaseHelper.FieldText(v) : "";
        var stAvatar = Field("avatar");
        if (!string.IsNullOrEmpty(stAvatar)) ShowAvatar(stAvatar);
        ShowFlag(Field("country"));
        if (lbName != null) lbName.text = FitName(Field("displayName"));
        if (rank >= 3 && lbRank != null) lbRank.text = (rank + 1).ToString(CultureInfo.InvariantCulture);
        if (lbScore != null) lbScore.text = ScoreText(data.TryGetValue(scoreKey, out var raw) ? raw : null, isTimer);
    }

    /// <summary>
    /// A board value as a row shows it: on the timer board an integer 0 to 10000 as m:ss of
    /// 10000 minus it; anything else as its text.
    /// </summary>
    public static string ScoreText(object? value, bool isTimer)
    {
        if (isTimer && value is long or int)
        {
            long v = Convert.ToInt64(value, CultureInfo.InvariantCulture);
            if (v is >= 0 and <= 10000) return EndPanel.FormatTime((int)(10000 - v));
        }
        return FirebaseHelper.FieldText(value);
    }

    /// <summary>The name cut to <see cref="NameMax"/> characters.</summary>
    public static string FitName(string? name)
    {
        name ??= "";
        return name.Length <= NameMax ? name : name[..(NameMax - 1)].TrimEnd() + "…";
    }

    /// <summary>Fills the row (<paramref name="rank"/> is 0-based and shown plus one).</summary>
    public void ShowData(int rank, string stAvatar, int score, string name, bool isTimer, bool rankSt,
        bool isPlayerHighLight, bool isPlayerDead, string countryCode)
    {
        if (isPlayerHighLight && hasHighLight && Highlight() is { } h) h.SetActive(true);
        if (isPlayerDead && avatar != null) avatar.color = DeadTint;
        if (!string.IsNullOrEmpty(stAvatar)) ShowAvatar(stAvatar);
        ShowFlag(countryCode);
        if (lbName != null) lbName.text = FitName(name);
        if (lbRank != null) lbRank.text = (rank + 1).ToString(CultureInfo.InvariantCulture) + (rankSt ? Ordinal(rank) : "");
        if (lbScore != null) lbScore.text = ScoreText((long)score, isTimer);
    }

    /// <summary>Avatar number <paramref name="text"/> of the board's list; a text that is not a number, or out of range, leaves the picture.</summary>
    private void ShowAvatar(string text)
    {
        if (avatar == null || lb?.avatarList is not { } list) return;
        if (AvatarSprite(list, text) is { } sprite) avatar.sprite = sprite;
    }

    /// <summary>The avatar picture of a decimal index, or null when the text is not a number in the list's range.</summary>
    public static Sprite? AvatarSprite(SpritesHolder? list, string? text)
    {
        if (list is null || string.IsNullOrEmpty(text)) return null;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return null;
        return i >= 0 && i < list.lstHolder.Length ? list.lstHolder[i] : null;
    }

    /// <summary>The flag of a two-letter code from a board's list, or null.</summary>
    public static Sprite? FlagSprite(LeaderboardFirebase? board, string? countryCode) =>
        string.IsNullOrEmpty(countryCode) ? null : board?.flagList?.GetSpriteByName(countryCode.ToLowerInvariant());

    private void ShowFlag(string countryCode)
    {
        var image = Flag();
        if (image == null) return;
        var sprite = FlagSprite(lb, countryCode);
        image.sprite = sprite;
        image.gameObject.SetActive(sprite is not null);
    }

    private Image? Flag()
    {
        if (flag == null && !_flagLooked && avatar != null)
        {
            _flagLooked = true;
            flag = avatar.transform.Find(FlagChild)?.GetComponent<Image>();
        }
        return flag;
    }

    private GameObject? Highlight()
    {
        if (highLightObj == null && !_highlightLooked)
        {
            _highlightLooked = true;
            highLightObj = transform.Find(HighlightChild)?.gameObject;
        }
        return highLightObj;
    }

    private static string Ordinal(int rank) => rank switch { 0 => "st", 1 => "nd", 2 => "rd", _ => "th" };
}
