/*
 * Checks how text fields share one keyboard, filter what is typed and draw their text. Make lays
 * out two fields, a tap on one gives it the focus, and Type and Key then send input to whichever
 * field holds it. The focus is static, read through InputField.focused, so a test can check that
 * it moved or was dropped. Listeners collect the change and end-of-edit events in order.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class InputFieldTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// These are the centres of the two fields that Make places at y = 200 and y = -200; moving a
    /// field there means moving its point here.
    /// </summary>
    private static readonly Vector2 FieldAt = Pointer.At(0, 200);
    private static readonly Vector2 OtherAt = Pointer.At(0, -200);

    private (InputField field, InputField other) Make(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var canvas = Pointer.MakeCanvas();
        var field = ControlFactory.InputField(canvas.transform, "name", new Vector2(600, 100), new Vector2(0, 200), "Your name", type, limit);
        var other = ControlFactory.InputField(canvas.transform, "mail", new Vector2(600, 100), new Vector2(0, -200), "E-mail");
        return (field, other);
    }

    /// <summary>
    /// The input is only queued until a frame runs, so the step belongs to the keystroke.
    /// </summary>
    private void Type(string s) { _t.Input.Type(s); _t.Step(); }
    private void Key(KeyCode k) { _t.Input.Key(k); _t.Step(); }

    [Fact]
    public void Typing_reaches_only_the_field_that_was_clicked_and_backspace_and_return_edit_it()
    {
        var (field, other) = Make();
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        Type("lost"); // nobody has the keyboard yet
        Assert.Equal("", field.text);
        var hint = field.placeholder!;
        Assert.True(hint.enabled);

        _t.Tap(FieldAt);
        Assert.True(field.isFocused);
        // The hint goes as soon as the field has the focus, while its text is still empty.
        Assert.False(hint.enabled);
        Type("Rex");
        Type("y");
        Key(KeyCode.Backspace);
        Assert.Equal("Rex", field.text);
        // Three letters typed within one frame raise one change, so "Rex" arrives whole; the
        // single "y" and the backspace add one each.
        Assert.Equal(["Rex", "Rexy", "Rex"], changes);
        Assert.Equal("", other.text);

        Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(["Rex"], ends);
        Type("!");
        Assert.Equal("Rex", field.text);
        Assert.Equal("Rex", field.textComponent!.text); // no caret once the edit is over
    }

    [Fact]
    public void Clicking_another_field_ends_the_edit_and_moves_the_keyboard_there()
    {
        var (field, other) = Make();
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        _t.Tap(FieldAt);
        Type("Ann");
        _t.Tap(OtherAt);
        Assert.Equal(["Ann"], ends);
        Assert.False(field.isFocused);
        Assert.True(other.isFocused);
        Assert.Same(other, InputField.focused);
        Type("b");
        Assert.Equal("Ann", field.text);
        Assert.Equal("b", other.text);

        // A press on empty screen ends the edit too.
        _t.Tap(Pointer.At(0, 800));
        Assert.Null(InputField.focused);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, 5, "Tyrannosaurus", "Tyran")]
    [InlineData(InputField.ContentType.Standard, 0, "a b\tc", "a bc")]
    [InlineData(InputField.ContentType.EmailAddress, 0, "@rex.@@dino..park .com", "rex.@dino.park.com")]
    [InlineData(InputField.ContentType.EmailAddress, 0, "ann+eggs@x.io", "ann+eggs@x.io")]
    [InlineData(InputField.ContentType.Password, 8, "s3cret pass", "s3cret p")]
    public void Typed_characters_are_filtered_by_the_content_type_and_the_limit(InputField.ContentType type, int limit, string typed, string expected)
    {
        // A limit of 0 means no limit. In the long e-mail row the leading @, the repeated @, the
        // second of two dots and the space are dropped, while a dot just before the @ stays. The
        // password keeps its space, which counts towards the 8.
        var (field, _) = Make(type, limit);
        _t.Tap(FieldAt);
        Type(typed);
        Assert.Equal(expected, field.text);
        // The same rules hold for text set by code.
        field.text = "";
        // The field was emptied first, so the match comes from this assignment and not from the
        // typing above.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void A_password_shows_only_its_mask_and_the_caret_blinks_while_editing()
    {
        var (field, _) = Make(InputField.ContentType.Password);
        field.SetTextWithoutNotify("dino");
        Assert.Equal("****", field.textComponent!.text);
        _t.Tap(FieldAt);
        var shown = new HashSet<string>();
        // Sixty frames are enough to see the caret both on and off. Collecting into a set makes
        // the check independent of where in the blink the loop starts.
        for (int i = 0; i < 60; i++) { _t.Step(); shown.Add(field.textComponent.text); }
        Assert.Equal(new HashSet<string> { "****", "****|" }, shown);
    }

    [Fact]
    public void A_field_that_is_hidden_or_not_interactable_gives_up_the_keyboard()
    {
        var (field, other) = Make();
        other.interactable = false;
        _t.Tap(OtherAt);
        Assert.Null(InputField.focused);

        _t.Tap(FieldAt);
        Assert.True(field.isFocused);
        field.gameObject.SetActive(false);
        // Hiding the field drops the focus at once, before another frame runs.
        Assert.Null(InputField.focused);
        Type("x");
        Assert.Equal("", field.text);
    }
}
