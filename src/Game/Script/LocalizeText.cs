using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// Shows one key's text on the label of its object (optionally formatted with <see cref="paramsText"/>)
/// and shows it again whenever the language changes.
/// </summary>
public sealed class LocalizeText : Behaviour
{
    public string[] paramsText = [];
    public string key = "";
    /// <summary>Shows the text in capitals (titles and big button captions).</summary>
    public bool upperCase;
    /// <summary>The label: a user-interface text or a text in the world.</summary>
    public Component? lb_text;
    private bool _subscribed;

    protected override void Start()
    {
        lb_text = (Component?)GetComponent<Text>() ?? GetComponent<TextMesh>();
        UpdateLanguage();
        if (!_subscribed)
        {
            LocallizeManage.OnLanguageChange += UpdateLanguage;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) LocallizeManage.OnLanguageChange -= UpdateLanguage;
        _subscribed = false;
    }

    public void UpdateLanguage()
    {
        if (!IsLive(this)) return;
        var text = Render(LocallizeManage.GetText(key), paramsText);
        Show(upperCase ? text.ToUpperInvariant() : text);
    }

    /// <summary>
    /// The text with its arguments: " {0} " and " {1} " lose the blank after the placeholder, then the
    /// arguments fill in. A text whose placeholders do not fit the arguments is shown as it is.
    /// </summary>
    internal static string Render(string text, string[]? args)
    {
        if (args is null || args.Length == 0) return text;
        var shaped = text.Replace(" {0} ", " {0}").Replace(" {1} ", " {1}");
        try { return string.Format(shaped, args); }
        catch (FormatException)
        {
            Log.Warning("localization: the text '" + text + "' does not fit its " + args.Length + " argument(s)");
            return text;
        }
    }

    private void Show(string value)
    {
        switch (lb_text)
        {
            case Text t when IsLive(t): t.text = value; break;
            case TextMesh m when IsLive(m): m.text = value; break;
        }
    }
}
