using System.Numerics;
using System.Text;

namespace DinoHatchery.Engine;

/// <summary>
/// A one-line text entry. A click gives it the keyboard (one field at a time); typed characters
/// come from <see cref="Input.inputString"/>, Backspace deletes the last one and Return, a press
/// anywhere else or <see cref="DeactivateInputField"/> ends the edit. The text shows in
/// <see cref="textComponent"/> (masked for passwords, with a caret while editing) and
/// <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    public enum ContentType { Standard, EmailAddress, Password }

    private const string Caret = "|";
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";
    private string _text = "";
    private bool _editing;

    /// <summary>The field that has the keyboard, if any.</summary>
    public static InputField? focused { get; private set; }

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }
    public char asteriskChar { get; set; } = '*';
    /// <summary>Called with the text after every change.</summary>
    public UIEvent<string> onValueChanged { get; } = new();
    /// <summary>Called with the text when an edit ends.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => _editing && ReferenceEquals(focused, this);

    /// <summary>The text; setting it keeps only what the content type accepts, up to the limit.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var sb = new StringBuilder();
        foreach (var ch in value ?? "")
            if (Accepts(sb, ch)) sb.Append(ch);
        var v = sb.ToString();
        bool changed = v != _text;
        _text = v;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Whether <paramref name="ch"/> may follow <paramref name="sofar"/>.</summary>
    private bool Accepts(StringBuilder sofar, char ch)
    {
        if (char.IsControl(ch)) return false;
        if (characterLimit > 0 && sofar.Length >= characterLimit) return false;
        if (contentType != ContentType.EmailAddress) return true;
        if (char.IsAsciiLetterOrDigit(ch) || EmailSpecials.Contains(ch)) return true;
        if (ch == '@') return sofar.Length > 0 && !sofar.ToString().Contains('@');
        if (ch == '.') return sofar.Length > 0 && sofar[^1] != '.' && sofar[^1] != '@';
        return false;
    }

    /// <summary>What the label shows: the text (or its mask) and, while editing, a blinking caret.</summary>
    public string displayText
    {
        get
        {
            string shown = contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;
            bool caretOn = isFocused && ((int)(Time.unscaledTime * 2f) & 1) == 0;
            return caretOn ? shown + Caret : shown;
        }
    }

    private void Refresh()
    {
        if (textComponent is not null && textComponent.IsAlive) textComponent.text = displayText;
        if (placeholder is not null && placeholder.IsAlive) placeholder.enabled = _text.Length == 0 && !isFocused;
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!interactable || !isActiveAndEnabled || isFocused) return;
        if (focused is not null && focused.IsAlive) focused.DeactivateInputField();
        focused = this;
        _editing = true;
        Refresh();
    }

    /// <summary>Ends the edit and reports the text to <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        LoseFocus();
        onEndEdit.Invoke(_text);
    }

    private void LoseFocus()
    {
        _editing = false;
        if (ReferenceEquals(focused, this)) focused = null;
        Refresh();
    }

    protected internal override void Awake() => Refresh();

    protected internal override void OnDisable()
    {
        if (isFocused) LoseFocus();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(focused, this)) focused = null;
    }

    protected internal override void OnPointerClick(Vector2 screen) => ActivateInputField();

    protected internal override void Update()
    {
        if (!isFocused)
        {
            if (_editing) { _editing = false; Refresh(); } // another field took the keyboard
            return;
        }
        if (Input.GetMouseButtonDown(0) && !UIHit.TopmostIsWithin(Input.pointerPosition, gameObject))
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.inputString;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(_text);
            foreach (var ch in typed)
                if (Accepts(sb, ch)) sb.Append(ch);
            SetText(sb.ToString(), true);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0)
        {
            // A surrogate pair goes as one character.
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            SetText(_text[..^cut], true);
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            DeactivateInputField();
            return;
        }
        Refresh(); // the caret blinks
    }
}
