/*
 * Edits one text field through the simulated keyboard, clipboard and pointer, and checks its
 * value, caret, selection and events. xUnit makes a new instance for each test, so the constructor
 * gives each one a fresh scene, an empty field and empty event lists. Most tests call Focus first,
 * because typing and pasting have no effect on an unfocused field. Device calls queue input, and a
 * host step then lets the field process it.
 */
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;


public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene _ui;
    private readonly InputField _field;
    /// <summary>
    /// Values passed to OnValueChanged, in order. Assigning Value from code can add to it as well
    /// as typing.
    /// </summary>
    private readonly List<string> _changes = [];
    private readonly List<string> _ends = [];

    public InputFieldTests()
    {
        _ui = new UiScene(fonts: true);
        var rt = _ui.At("Name", new RectF(100, 100, 800, 120));
        rt.Add(new Image());
        // Positioned in screen coordinates although it is a child: the text starts at x 110, 10
        // units inside the field. The caret test depends on that edge.
        var label = _ui.At("Text", new RectF(110, 100, 780, 120), rt).Add(new Text { FontSize = 60, Color = Color.Black });
        _field = rt.Add(new InputField { TextComponent = label });
        _field.OnValueChanged.AddListener(_changes.Add);
        _field.OnEndEdit.AddListener(_ends.Add);
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private SimulatedInputDevice Device => _ui.Host.InputDevice;

    /// <summary>
    /// Taps near the right end of the field, past any short text, so the caret lands after the last
    /// character and typing appends.
    /// </summary>
    private void Focus() => _ui.Host.Tap(850, 160);

    /// <summary>
    /// The modifier goes down before the key and up after it, all before the steps, so the shortcut
    /// relies on input being handled in order.
    /// </summary>
    private void WithControl(Key key)
    {
        Device.KeyDown(Key.LeftControl);
        Device.Press(key);
        Device.KeyUp(Key.LeftControl);
        _ui.Host.Step(2);
    }

    [SkippableFact]
    public void TypedKanjiAndSurrogatePairsAreEditedAsWholeCharacters()
    {
        Focus();
        Assert.True(_field.IsFocused);
        _ui.Host.Type("𠮷野家");
        Assert.Equal("𠮷野家", _field.Value);
        // Caret positions count UTF-16 units: the first character is a surrogate pair, so three
        // characters give 4. Moving left over the second one later leaves the caret at 2, and
        // Backspace must then remove both halves.
        Assert.Equal(4, _field.CaretPosition);

        _ui.Host.Press(Key.Backspace);
        Assert.Equal("𠮷野", _field.Value);
        _ui.Host.Press(Key.Left);
        Assert.Equal(2, _field.CaretPosition);
        _ui.Host.Press(Key.Backspace);
        Assert.Equal("野", _field.Value);
        _ui.Host.Press(Key.Delete);
        Assert.Equal("", _field.Value);

        Assert.Equal(["𠮷野家", "𠮷野", "野", ""], _changes);
    }

    [SkippableFact]
    public void TextAndKeysTypedInsideOneFrameApplyInTheOrderTheyCame()
    {
        Focus();
        // Nothing steps until all six inputs are queued. In order they give ab, a, ac, caret
        // before c, then adc. Applying all text before the keys would give abc instead.
        Device.Type("ab");
        Device.Press(Key.Backspace);
        Device.Type("c");
        Device.Press(Key.Left);
        Device.Type("d");
        _ui.Host.Step(6);

        Assert.Equal("adc", _field.Value);
    }

    [SkippableFact]
    public void TheCharacterLimitCountsTextElementsForTypingPastingAndSetting()
    {
        _field.CharacterLimit = 5;
        // The kana and its combining mark are two chars but one text element, so four letters
        // still fit within the limit of 5.
        _field.Value = "か\u3099" + "ABCDEFG";
        Assert.Equal("か\u3099ABCD", _field.Value);

        _field.Value = "";
        Focus();
        _ui.Host.Type("𠮷𠮷𠮷");
        Device.Clipboard = "あいうえお";
        Device.Paste();
        _ui.Host.Step();

        Assert.Equal("𠮷𠮷𠮷あい", _field.Value);
        // Three surrogate pairs use 6 chars but 3 elements, leaving room for two of the five
        // pasted kana: 6 + 2 = 8 chars.
        Assert.Equal(8, _field.Value.Length);
        _ui.Host.Type("ん");
        Assert.Equal("𠮷𠮷𠮷あい", _field.Value);
    }

    [SkippableFact]
    public void PasteDropsLineBreaksInOneLineAndNeedsFocus()
    {
        Device.Clipboard = "山田\r\n太郎\n";
        Device.Paste();
        _ui.Host.Step();
        Assert.Equal("", _field.Value);

        Focus();
        Device.Paste();
        _ui.Host.Step();
        Assert.Equal("山田太郎", _field.Value);
    }

    [SkippableFact]
    public void SelectionIsReplacedCopiedAndCut()
    {
        Focus();
        _ui.Host.Type("勇者ハルト");
        WithControl(Key.A);
        _ui.Host.Type("魔王");
        Assert.Equal("魔王", _field.Value);

        Device.KeyDown(Key.LeftShift);
        // The caret is at the end after typing, so one step left with Shift selects the last
        // character.
        Device.Press(Key.Left);
        Device.KeyUp(Key.LeftShift);
        _ui.Host.Step(2);
        Assert.Equal("王", _field.SelectedText);
        WithControl(Key.C);
        Assert.Equal("王", Device.Clipboard);
        WithControl(Key.X);
        Assert.Equal("魔", _field.Value);
    }

    [SkippableFact]
    public void EnterPressingElsewhereAndEscapeEndEditing()
    {
        Focus();
        _ui.Host.Type("ハルト");
        _ui.Host.Press(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["ハルト"], _ends);

        Focus();
        _ui.Host.Type("様");
        _ui.Host.Tap(500, 1500);
        Assert.False(_field.IsFocused);
        Assert.Equal(["ハルト", "ハルト様"], _ends);

        Focus();
        _ui.Host.Type("です");
        _ui.Host.Press(Key.Escape);
        // Escape restores the value the field had when it gained focus, and this reversal is
        // reported through both the change and the end event.
        Assert.Equal("ハルト様", _field.Value);
        Assert.Equal("ハルト様", _changes[^1]);
        Assert.Equal(["ハルト", "ハルト様", "ハルト様"], _ends);

        _ui.Host.Type("無視");
        Assert.Equal("ハルト様", _field.Value);
    }

    [SkippableFact]
    public void APressPlacesTheCaretAndTheFocusedFieldDrawsIt()
    {
        _field.Value = "あいうえお";
        Focus();
        Assert.Equal(5, _field.CaretPosition);
        // One unit inside the text's left edge at 110, so the nearest caret position is 0.
        _ui.Host.Tap(111, 160);
        Assert.Equal(0, _field.CaretPosition);

        bool caretDrawn = false;
        // Looks for a vertex in the caret's colour close to the left edge, as the draw list does
        // not name what a quad belongs to.
        foreach (var v in _ui.Drawn.Vertices)
            caretDrawn |= v.Color == _field.CaretColor && v.Position.X < 125;
        Assert.True(caretDrawn, "a caret at the start of the text");
    }
}
