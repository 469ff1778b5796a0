using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mirelorn.Platform;

/// <summary>
/// A one-line text entry on a button object. A tap gives it the focus with the caret where it was
/// tapped; typed text goes in at the caret; Backspace, Delete, the arrows, Home and End edit and
/// move; Ctrl+V pastes; Enter submits and lets go. A masked field shows one <see cref="maskChar"/>
/// for each character. Runs on unscaled time, so it works while the game is paused.
/// </summary>
public sealed class InputField : Behaviour, IPressReceiver
{
    /// <summary>Shows the text (or its mask); the field scrolls it sideways to keep the caret in view.</summary>
    public Label? textLabel;
    /// <summary>Shown while the field is empty.</summary>
    public Label? placeholder;
    /// <summary>A thin bar shown at the caret while the field has the focus.</summary>
    public SceneObject? caret;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public bool masked;
    public char maskChar = '*';
    public bool interactable = true;

    string _text = "";
    int _caret;
    float _lastEdit;
    float _scroll;
    readonly List<Action<string>> _onSubmit = new(), _onValueChanged = new();

    /// <summary>The field that has the focus; at most one.</summary>
    public static InputField? Focused
    {
        get => HostState.Current.Ui.FocusedField;
        private set => HostState.Current.Ui.FocusedField = value;
    }
    public bool isFocused => Focused == this;
    public int caretPosition => _caret;

    internal override void OnCloned()
    {
        _onSubmit.Clear();
        _onValueChanged.Clear();
    }

    public string text
    {
        get => _text;
        set
        {
            var t = Clean(value ?? "");
            if (characterLimit > 0 && t.Length > characterLimit) t = Cut(t, characterLimit);
            if (t == _text) return;
            _text = t;
            _caret = _text.Length;
            Changed();
        }
    }

    /// <summary>Enter in the field: the handler gets the text.</summary>
    public void OnSubmit(Action<string> handler) => _onSubmit.Add(handler);
    public void OnValueChanged(Action<string> handler) => _onValueChanged.Add(handler);

    public void ActivateInputField()
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (Focused != null && Focused != this) Focused.DeactivateInputField();
        Focused = this;
        _lastEdit = Time.unscaledTime;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (Focused != this) return;
        Focused = null;
        Refresh();
    }

    void IPressReceiver.OnButtonPressed()
    {
        bool was = isFocused;
        ActivateInputField();
        if (!isFocused) return;
        // A tap puts the caret where it landed; a scripted press leaves it at the end.
        if (Input.pointerPosition is { } p && Input.pointerReleased) _caret = IndexAt(p.X);
        else if (!was) _caret = _text.Length;
        Refresh();
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable() => DeactivateInputField();

    protected internal override void Update()
    {
        if (!isFocused) { Blink(); return; }
        // A press anywhere else lets go of the focus.
        if (Input.pointerPressed && Input.pointerPosition is { } p && !Under(p))
        {
            DeactivateInputField();
            return;
        }
        bool edited = false, moved = false;
        if (Input.typedText.Length > 0) edited |= Insert(Input.typedText);
        if (Input.GetKey(Key.Control) && Input.GetKeyDown(Key.V)) edited |= Insert(Input.ReadClipboard());
        if (Input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            int from = PrevBoundary(_caret);
            _text = _text.Remove(from, _caret - from);
            _caret = from;
            edited = true;
        }
        if (Input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, NextBoundary(_caret) - _caret);
            edited = true;
        }
        if (Input.GetKeyDown(Key.Left) && _caret > 0) { _caret = PrevBoundary(_caret); moved = true; }
        if (Input.GetKeyDown(Key.Right) && _caret < _text.Length) { _caret = NextBoundary(_caret); moved = true; }
        if (Input.GetKeyDown(Key.Home)) { _caret = 0; moved = true; }
        if (Input.GetKeyDown(Key.End)) { _caret = _text.Length; moved = true; }
        if (edited) Changed();
        else if (moved) { _lastEdit = Time.unscaledTime; Refresh(); }
        if (Input.GetKeyDown(Key.Enter))
        {
            var submitted = _text;
            DeactivateInputField();
            foreach (var h in _onSubmit.ToArray()) Guarded(h, submitted);
        }
        Blink();
    }

    bool Under(Vector2 p)
    {
        for (var o = Ui.TopmostAt(gameObject.Engine, p); o != null; o = o.parent)
            if (o == gameObject) return true;
        return false;
    }

    /// <summary>Puts text in at the caret, as far as the limit allows; line breaks and control characters are dropped.</summary>
    bool Insert(string typed)
    {
        var add = Clean(typed);
        if (characterLimit > 0) add = Cut(add, Math.Max(0, characterLimit - _text.Length));
        if (add.Length == 0) return false;
        _text = _text.Insert(_caret, add);
        _caret += add.Length;
        return true;
    }

    static string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var r in s.EnumerateRunes())
            if (r.Value >= 32 && r.Value != 0x7F) sb.Append(r.ToString());
        return sb.ToString();
    }

    /// <summary>At most n UTF-16 units, never half a character.</summary>
    static string Cut(string s, int n)
    {
        if (s.Length <= n) return s;
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    int PrevBoundary(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;
    int NextBoundary(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    void Changed()
    {
        _lastEdit = Time.unscaledTime;
        Refresh();
        foreach (var h in _onValueChanged.ToArray()) Guarded(h, _text);
    }

    void Guarded(Action<string> h, string value)
    {
        try { h(value); }
        catch (Exception e) { Log.Error($"Input field \"{name}\" handler failed: {e}"); }
    }

    /// <summary>The text as shown: the mask stands for each character, a pair of surrogates being one.</summary>
    public string displayText
    {
        get
        {
            if (!masked) return _text;
            return new string(maskChar, new StringInfo(_text).LengthInTextElements);
        }
    }

    string DisplayBefore(int index) =>
        masked ? new string(maskChar, new StringInfo(_text[..index]).LengthInTextElements) : _text[..index];

    float Width(string s) => textLabel == null ? 0 : Ui.Metrics.Measure(s, textLabel.fontSize, textLabel.bold);

    /// <summary>The caret index nearest a canvas x inside the text.</summary>
    int IndexAt(float x)
    {
        if (textLabel == null) return _text.Length;
        var (c, s) = textLabel.gameObject.WorldRect();
        float local = x - c.X + s.X / 2;
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i <= _text.Length; i = i < _text.Length ? NextBoundary(i) : i + 1)
        {
            float d = MathF.Abs(Width(DisplayBefore(i)) - local);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    void Refresh()
    {
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0 && !isFocused);
        if (textLabel == null) return;
        var label = textLabel.gameObject;
        textLabel.text = displayText;
        textLabel.align = TextAlign.Left;
        textLabel.wrap = false;
        // The label is as wide as its text, from the left edge of the area it sits in, shifted so the caret stays in view.
        // A small inset keeps glyphs off the clipping edge, so a text that fits is drawn unclipped.
        const float inset = 8;
        var area = label.parent?.size ?? label.size;
        float room = area.X - 2 * inset;
        float full = Width(displayText), caretX = Width(DisplayBefore(_caret));
        if (caretX - _scroll > room) _scroll = caretX - room;
        if (caretX - _scroll < 0) _scroll = caretX;
        _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, full - room));
        label.size = new Vector2(MathF.Max(full, 1), label.size.Y);
        label.localPosition = new Vector3(-area.X / 2 + inset + full / 2 - _scroll, label.localPosition.Y, label.localPosition.Z);
        if (caret != null)
            caret.localPosition = new Vector3(-area.X / 2 + inset + caretX - _scroll + 1, caret.localPosition.Y, caret.localPosition.Z);
        Blink();
    }

    /// <summary>The caret shows steadily just after an edit or a move, then blinks once a second.</summary>
    void Blink()
    {
        if (caret == null) return;
        bool on = isFocused && (Time.unscaledTime - _lastEdit) % 1f < 0.6f;
        if (caret.activeSelf != on) caret.SetActive(on);
    }
}
