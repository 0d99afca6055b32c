using System.Globalization;
using System.Numerics;
using System.Text;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Typography;

namespace Tavlo.Engine.UI;

/// <summary>
/// An editable line of text: a press focuses it and places the caret; typed text, paste (Ctrl+V),
/// Backspace, Delete, arrows (with Shift to select), Home, End, Ctrl+A/C/X edit it; Enter (one line)
/// or a press elsewhere ends editing, Escape ends it and restores the text it started with. The
/// character limit counts text elements, so surrogate pairs and combined characters stay whole.
/// </summary>
public sealed class InputField : Selectable, ITextDecoration
{
    private string _value = "";
    private string _valueAtStart = "";
    private int _caret;
    private int _anchor;
    private double _caretResetTime;
    private int _activatedFrame = -1;

    /// <summary>The label that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public int CharacterLimit { get; set; }

    public InputLineType LineType { get; set; } = InputLineType.SingleLine;

    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public float CaretWidth { get; set; } = 4f;

    /// <summary>Raised after every change of the value, by the player or by <see cref="Value"/>.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends (Enter, Escape, a press elsewhere, or <see cref="Deactivate"/>).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter ended a single-line edit (after <see cref="OnEndEdit"/>): the player means the form's main button.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Value
    {
        get => _value;
        set
        {
            if (SetValue(value))
                OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>The caret as a UTF-16 index into <see cref="Value"/>, always on a text element boundary.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(value);
            _anchor = _caret;
        }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _value[SelectionStart..SelectionEnd];

    public void SetValueWithoutNotify(string value) => SetValue(value);

    public void Activate()
    {
        if (IsFocused || !IsInteractable())
            return;
        IsFocused = true;
        _activatedFrame = Engine.Input.FrameCount;
        _valueAtStart = _value;
        _caret = _anchor = _value.Length;
        _caretResetTime = Engine.Time.UnscaledTime;
        Engine.GetSystem<EventSystem>()?.SetSelected(GameObject);
        Refresh();
    }

    public void Deactivate()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        var events = Engine.GetSystem<EventSystem>();
        if (events?.Selected == GameObject)
            events.SetSelected(null);
        Refresh();
        OnEndEdit.Invoke(_value);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        Activate();
        if (TextComponent is { } label && label.Transform is RectTransform rt)
        {
            var local = rt.ScreenToLocal(eventData.Position);
            var box = rt.Rect;
            CaretPosition = label.Layout.IndexAt(new Vector2(local.X - box.X, box.YMax - local.Y));
        }
        _caretResetTime = Engine.Time.UnscaledTime;
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (!IsFocused)
            return;
        var events = Engine.GetSystem<EventSystem>();
        if (events is not null && events.Selected != GameObject || !IsInteractable())
        {
            Deactivate();
            return;
        }
        var input = Engine.Input;
        // The key that opened the edit (Enter or Space on the focused field) is not part of it.
        if (input.FrameCount == _activatedFrame)
            return;
        var before = _value;
        if (!ReadOnly && input.TypedText.Length > 0)
            Insert(Filter(input.TypedText));
        if (!ReadOnly && input.PasteRequested && input.ClipboardText is { Length: > 0 } pasted)
            Insert(Filter(pasted));
        bool end = HandleKeys(input);
        if (_value != before)
        {
            _caretResetTime = Engine.Time.UnscaledTime;
            OnValueChanged.Invoke(_value);
        }
        Refresh();
        if (end)
        {
            Deactivate();
            if (input.GetKeyDown(Key.Enter))
                OnSubmit.Invoke(_value);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Deactivate();
    }

    void ITextDecoration.DrawBeneath(UiMesh mesh, TextLayout layout, RectF box)
    {
        if (!IsFocused || SelectionStart == SelectionEnd)
            return;
        foreach (var c in layout.Chars)
        {
            if (c.Index < SelectionStart || c.Index >= SelectionEnd)
                continue;
            var line = layout.Lines[c.Line];
            mesh.AddRect(null, new RectF(box.X + c.X, box.YMax - line.Y - line.Height, c.Advance, line.Height), RectF.Unit, SelectionColor);
        }
    }

    void ITextDecoration.DrawAbove(UiMesh mesh, TextLayout layout, RectF box)
    {
        if (!IsFocused || SelectionStart != SelectionEnd || layout.Lines.Count == 0)
            return;
        // Steady for half a second after each change, then blinking once a second.
        double since = Engine.Time.UnscaledTime - _caretResetTime;
        if (since > 0.5 && since % 1.0 >= 0.5)
            return;
        var (x, lineIndex) = layout.CaretPosition(_caret);
        var line = layout.Lines[Math.Min(lineIndex, layout.Lines.Count - 1)];
        mesh.AddRect(null, new RectF(box.X + x - CaretWidth / 2, box.YMax - line.Y - line.Height, CaretWidth, line.Height), RectF.Unit, CaretColor);
    }

    private bool SetValue(string? value)
    {
        value = Filter(value ?? "");
        if (CharacterLimit > 0)
            value = Take(value, CharacterLimit);
        if (value == _value)
            return false;
        _value = value;
        _caret = Math.Min(_caret, _value.Length);
        _anchor = Math.Min(_anchor, _value.Length);
        _caret = Snap(_caret);
        _anchor = Snap(_anchor);
        Refresh();
        return true;
    }

    /// <summary>Applies this frame's editing keys; true when editing ends.</summary>
    private bool HandleKeys(InputState input)
    {
        bool ctrl = input.ControlHeld, shift = input.ShiftHeld;
        if (input.GetKeyDown(Key.Backspace) && !ReadOnly)
        {
            if (SelectionStart != SelectionEnd)
                DeleteSelection();
            else
                DeleteRange(Previous(_caret), _caret);
        }
        if (input.GetKeyDown(Key.Delete) && !ReadOnly)
        {
            if (SelectionStart != SelectionEnd)
                DeleteSelection();
            else
                DeleteRange(_caret, Next(_caret));
        }
        if (input.GetKeyDown(Key.Left))
            MoveCaret(SelectionStart != SelectionEnd && !shift ? SelectionStart : Previous(_caret), shift);
        if (input.GetKeyDown(Key.Right))
            MoveCaret(SelectionStart != SelectionEnd && !shift ? SelectionEnd : Next(_caret), shift);
        if (input.GetKeyDown(Key.Home))
            MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End))
            MoveCaret(_value.Length, shift);
        if (ctrl && input.GetKeyDown(Key.A))
        {
            _anchor = 0;
            _caret = _value.Length;
        }
        if (ctrl && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)) && SelectionStart != SelectionEnd)
        {
            input.ClipboardText = SelectedText;
            if (input.GetKeyDown(Key.X) && !ReadOnly)
                DeleteSelection();
        }
        if (input.GetKeyDown(Key.Escape))
        {
            _value = _valueAtStart;
            _caret = _anchor = _value.Length;
            return true;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (LineType == InputLineType.SingleLine || ReadOnly)
                return true;
            Insert("\n");
        }
        return false;
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Snap(to);
        if (!extend)
            _anchor = _caret;
        _caretResetTime = Engine.Time.UnscaledTime;
    }

    /// <summary>Replaces the selection by as much of <paramref name="text"/> as the limit allows.</summary>
    private void Insert(string text)
    {
        if (text.Length == 0 && SelectionStart == SelectionEnd)
            return;
        string before = _value[..SelectionStart], after = _value[SelectionEnd..];
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - CountElements(before + after);
            text = Take(text, Math.Max(0, room));
        }
        _value = before + text + after;
        _caret = _anchor = before.Length + text.Length;
    }

    private void DeleteSelection() => DeleteRange(SelectionStart, SelectionEnd);

    private void DeleteRange(int start, int end)
    {
        if (end <= start)
            return;
        _value = _value.Remove(start, end - start);
        _caret = _anchor = start;
    }

    private string Filter(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r')
            {
                if (i + 1 < text.Length && text[i + 1] == '\n')
                    continue;
                c = '\n';
            }
            if (c == '\n')
            {
                if (LineType == InputLineType.MultiLine)
                    sb.Append('\n');
                continue;
            }
            if (char.IsControl(c))
                continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The first <paramref name="limit"/> text elements of <paramref name="text"/>.</summary>
    private static string Take(string text, int limit)
    {
        int index = 0, count = 0;
        while (index < text.Length && count < limit)
        {
            index += StringInfo.GetNextTextElementLength(text, index);
            count++;
        }
        return text[..index];
    }

    private static int CountElements(string text) => new StringInfo(text).LengthInTextElements;

    private int Previous(int index)
    {
        int last = 0;
        for (int i = 0; i < _value.Length && i < index; i += StringInfo.GetNextTextElementLength(_value, i))
            last = i;
        return Math.Min(last, index);
    }

    private int Next(int index)
    {
        if (index >= _value.Length)
            return _value.Length;
        return Snap(index) + StringInfo.GetNextTextElementLength(_value, Snap(index));
    }

    /// <summary>The text element boundary at or before <paramref name="index"/>.</summary>
    private int Snap(int index)
    {
        index = Math.Clamp(index, 0, _value.Length);
        int boundary = 0;
        for (int i = 0; i < _value.Length; i += StringInfo.GetNextTextElementLength(_value, i))
        {
            if (i > index)
                break;
            boundary = i;
        }
        return index == _value.Length ? index : boundary;
    }

    private void Refresh()
    {
        if (TextComponent is { } label)
        {
            label.Value = _value;
            label.Decoration = IsFocused ? this : null;
        }
        if (Placeholder is not null)
            Placeholder.Enabled = _value.Length == 0;
    }
}
