using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Loop;
using Engine.Mathematics;
using Widgets.Events;
using Widgets.Sprites;
using Widgets.Text;
using EngineInput = Engine.Input.Input;

namespace Widgets.Controls;

/// <summary>
/// A one-line text box over a <see cref="label"/>: a press on its hit area gives it the keyboard
/// focus, and while it has it the characters typed (the engine's typed text) go in at the caret,
/// replacing the selection, up to <see cref="characterLimit"/> characters (0: no limit). Backspace
/// and Delete remove, the arrows, Home and End move the caret (with Shift they select), Ctrl+A
/// selects everything, Return calls <see cref="onSubmit"/>. The label shows <see cref="value"/>,
/// as asterisks in <see cref="inputType"/> Password, or <see cref="defaultText"/> when empty and
/// not focused; a blinking caret and the selection are drawn over it while focused. Main thread.
/// </summary>
public sealed class WidgetInput : Behaviour, IWidgetSelectHandler, IWidgetInputHandler, IWidgetKeyHandler, IWidgetSubmitHandler
{
    [SerializeField]
    private WidgetLabel? _label;

    [SerializeField]
    private string _value = string.Empty;

    [SerializeField]
    private string _defaultText = string.Empty;

    [SerializeField]
    private WidgetInputType _inputType;

    [SerializeField]
    private int _characterLimit;

    [SerializeField]
    private Color _caretColor = new(0.1f, 0.1f, 0.1f);

    [SerializeField]
    private Color _selectionColor = new(1f, 0.87f, 0.55f, 0.5f);

    /// <summary>Called on Return, in order; not copied with the object.</summary>
    [NonSerialized]
    public List<Action> onSubmit = [];

    /// <summary>Called after every change of <see cref="value"/>; not copied with the object.</summary>
    [NonSerialized]
    public List<Action> onChange = [];

    [NonSerialized]
    private int _caret;

    [NonSerialized]
    private int _anchor;

    [NonSerialized]
    private WidgetTexture? _caretWidget;

    [NonSerialized]
    private WidgetTexture? _selectionWidget;

    [NonSerialized]
    private float _focusTime;

    public WidgetLabel? label
    {
        get => _label is { IsDestroyed: false } l ? l : _label = GetComponentInChildren<WidgetLabel>();
        set => _label = value;
    }

    public string value
    {
        get => _value;
        set
        {
            var limited = Limit(value ?? string.Empty);
            if (limited == _value)
            {
                return;
            }
            _value = limited;
            _caret = _anchor = Math.Min(_caret, _value.Length);
            Changed();
        }
    }

    public string defaultText
    {
        get => _defaultText;
        set
        {
            _defaultText = value ?? string.Empty;
            ShowText();
        }
    }

    public WidgetInputType inputType
    {
        get => _inputType;
        set
        {
            _inputType = value;
            ShowText();
        }
    }

    public int characterLimit
    {
        get => _characterLimit;
        set => _characterLimit = Math.Max(0, value);
    }

    public Color caretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    /// <summary>The colour drawn behind selected text.</summary>
    public Color selectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    public bool isSelected => ReferenceEquals(WidgetCamera.selectedObject, SceneObject);

    /// <summary>Caret position in <see cref="value"/> (UTF-16 units).</summary>
    public int caretPosition => _caret;

    /// <summary>The selected part of <see cref="value"/>, from its start, as (start, length).</summary>
    public (int Start, int Length) selection => (Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    /// <summary>Takes the keyboard focus.</summary>
    public void Select() => WidgetCamera.selectedObject = SceneObject;

    void IWidgetSelectHandler.OnSelect(bool selected)
    {
        _caret = _anchor = _value.Length;
        _focusTime = Time.unscaledTime;
        ShowText();
        if (!selected)
        {
            DestroyMarks();
        }
    }

    void IWidgetInputHandler.OnInput(string text)
    {
        var typed = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                typed.Append(c);
            }
        }
        if (typed.Length > 0)
        {
            Insert(typed.ToString());
        }
    }

    void IWidgetKeyHandler.OnKey(KeyCode key)
    {
        var shift = EngineInput.GetKey(KeyCode.LeftShift) || EngineInput.GetKey(KeyCode.RightShift);
        var control = EngineInput.GetKey(KeyCode.LeftControl) || EngineInput.GetKey(KeyCode.RightControl);
        switch (key)
        {
            case KeyCode.Backspace:
                Erase(-1);
                break;
            case KeyCode.Delete:
                Erase(1);
                break;
            case KeyCode.LeftArrow:
                MoveCaret(StepBack(_caret), shift);
                break;
            case KeyCode.RightArrow:
                MoveCaret(StepForward(_caret), shift);
                break;
            case KeyCode.Home:
                MoveCaret(0, shift);
                break;
            case KeyCode.End:
                MoveCaret(_value.Length, shift);
                break;
            case KeyCode.A when control:
                _anchor = 0;
                _caret = _value.Length;
                break;
        }
        _focusTime = Time.unscaledTime;
    }

    void IWidgetSubmitHandler.OnSubmit()
    {
        foreach (var callback in onSubmit.ToArray())
        {
            callback();
        }
    }

    protected override void Start() => ShowText();

    protected override void Update()
    {
        if (!isSelected)
        {
            DestroyMarks();
            return;
        }
        ShowMarks();
    }

    protected override void OnDisable() => DestroyMarks();

    private void Insert(string text)
    {
        var (start, length) = selection;
        var room = _characterLimit > 0 ? _characterLimit - (_value.Length - length) : int.MaxValue;
        if (room <= 0)
        {
            return;
        }
        if (text.Length > room)
        {
            // Never cut a character in half.
            text = text[..(char.IsHighSurrogate(text[room - 1]) ? room - 1 : room)];
        }
        _value = _value.Remove(start, length).Insert(start, text);
        _caret = _anchor = start + text.Length;
        Changed();
    }

    private void Erase(int direction)
    {
        var (start, length) = selection;
        if (length == 0)
        {
            var other = direction < 0 ? StepBack(_caret) : StepForward(_caret);
            (start, length) = (Math.Min(_caret, other), Math.Abs(other - _caret));
        }
        if (length == 0)
        {
            return;
        }
        _value = _value.Remove(start, length);
        _caret = _anchor = start;
        Changed();
    }

    private void MoveCaret(int to, bool extend)
    {
        var (start, length) = selection;
        if (!extend && length > 0 && to != 0 && to != _value.Length)
        {
            // An arrow without Shift first collapses the selection to the side it points to.
            to = to < _caret ? start : start + length;
        }
        _caret = to;
        if (!extend)
        {
            _anchor = to;
        }
    }

    private int StepBack(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_value[i - 1]) && char.IsHighSurrogate(_value[i - 2]) ? i - 2 : i - 1;

    private int StepForward(int i) => i >= _value.Length ? _value.Length : i + 1 < _value.Length && char.IsHighSurrogate(_value[i]) && char.IsLowSurrogate(_value[i + 1]) ? i + 2 : i + 1;

    private string Limit(string text) => _characterLimit > 0 && text.Length > _characterLimit ? text[.._characterLimit] : text;

    private void Changed()
    {
        ShowText();
        foreach (var callback in onChange.ToArray())
        {
            callback();
        }
    }

    private void ShowText()
    {
        if (label is not { } l)
        {
            return;
        }
        l.supportEncoding = false;
        l.text = _value.Length == 0 && !isSelected ? _defaultText : _inputType == WidgetInputType.Password ? new string('*', _value.Length) : _value;
    }

    private void ShowMarks()
    {
        if (label is not { } l)
        {
            return;
        }
        _caretWidget ??= Mark(l, "Caret", l.depth + 1, _caretColor);
        _selectionWidget ??= Mark(l, "Selection", l.depth - 1, _selectionColor);
        var size = (int)MathF.Ceiling(l.finalFontSize);
        var caret = l.GetCaretPosition(_caret);
        _caretWidget.Transform.LocalPosition = new Vector3(caret.X, caret.Y, 0f);
        _caretWidget.height = size;
        // Half a second on, half a second off, starting on whenever the text or the caret changes.
        _caretWidget.alpha = (Time.unscaledTime - _focusTime) % 1f < 0.5f ? _caretColor.a : 0f;
        var (start, length) = selection;
        var from = l.GetCaretPosition(start);
        var to = l.GetCaretPosition(start + length);
        _selectionWidget.Transform.LocalPosition = new Vector3(from.X, from.Y, 0f);
        _selectionWidget.width = (int)MathF.Round(to.X - from.X);
        _selectionWidget.height = size;
        _selectionWidget.alpha = length > 0 ? _selectionColor.a : 0f;
    }

    private static WidgetTexture Mark(WidgetLabel l, string name, int depth, Color color)
    {
        var mark = WidgetTools.AddWidget<WidgetTexture>(l.SceneObject, name);
        mark.depth = depth;
        mark.color = color;
        mark.pivot = new Vector2(0f, 1f);
        mark.width = 2;
        return mark;
    }

    private void DestroyMarks()
    {
        if (_caretWidget is not null)
        {
            EngineObject.DestroyImmediate(_caretWidget.SceneObject);
            _caretWidget = null;
        }
        if (_selectionWidget is not null)
        {
            EngineObject.DestroyImmediate(_selectionWidget.SceneObject);
            _selectionWidget = null;
        }
    }
}
