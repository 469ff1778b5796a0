using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// A choice of one entry from a list, on a button object. A press opens the list over everything
/// else, just below the button (above it when there is no room); a press on an entry chooses it,
/// a press anywhere else closes the list. A long list scrolls. The entries are named
/// "&lt;drop-down&gt;_Item_&lt;index&gt;", so scripts can tap them.
/// </summary>
public sealed class Dropdown : Behaviour, IPressReceiver
{
    public readonly List<string> options = new();
    /// <summary>Shows the chosen entry on the button.</summary>
    public Label? captionText;
    public float itemHeight = 64, fontSize = 28;
    public int maxVisibleItems = 5;
    public Rgba listColor = Rgba.Hex("2C3A66"), itemColor = Rgba.Hex("3A4B80"), selectedColor = Rgba.Hex("4C5FA0"), textColor = Rgba.Hex("F4F1EA");

    int _value;
    List<Action<int>> _onValueChanged = new();
    SceneObject? _blocker, _list;

    internal override void OnCloned()
    {
        _onValueChanged = new List<Action<int>>();
        _blocker = _list = null;
    }

    public bool isOpen => _list is { IsDestroyed: false };

    public int value
    {
        get => _value;
        set
        {
            int v = Math.Clamp(value, 0, Math.Max(0, options.Count - 1));
            if (v == _value) return;
            _value = v;
            RefreshShownValue();
            foreach (var h in _onValueChanged.ToArray())
            {
                try { h(v); }
                catch (Exception e) { Log.Error($"Drop-down \"{name}\" handler failed: {e}"); }
            }
        }
    }

    public void OnValueChanged(Action<int> handler) => _onValueChanged.Add(handler);

    public void SetValueWithoutNotify(int v)
    {
        _value = Math.Clamp(v, 0, Math.Max(0, options.Count - 1));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> entries)
    {
        options.AddRange(entries);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = _value < options.Count ? options[_value] : "";
    }

    protected internal override void Awake() => RefreshShownValue();

    protected internal override void OnDisable() => Hide();

    void IPressReceiver.OnButtonPressed()
    {
        if (isOpen) Hide(); else Show();
    }

    public void Show()
    {
        if (isOpen || options.Count == 0 || !isActiveAndEnabled) return;
        var (centre, size) = gameObject.WorldRect();
        // Roots of their own are drawn and hit after the scene, so nothing covers the list: first a
        // clear button over the whole canvas that closes it, then the list, whose panel takes the
        // taps between its entries.
        _blocker = SceneObject.Create(name + "_Blocker");
        _blocker.size = new Vector2(Ui.CanvasWidth, Ui.CanvasHeight);
        _blocker.AddComponent<Button>().OnClick(Hide);
        _list = SceneObject.Create(name + "_List");

        int shown = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        float h = shown * itemHeight + 8;
        float below = centre.Y - size.Y / 2 - h / 2;
        float y = below - h / 2 >= -Ui.CanvasHeight / 2 ? below : centre.Y + size.Y / 2 + h / 2;
        var panel = SceneObject.Create(name + "_Panel", _list);
        panel.localPosition = new Vector3(centre.X, y, 0);
        panel.size = new Vector2(size.X, h);
        panel.AddComponent<Image>(i => { i.color = listColor; i.cornerRadius = 12; i.dropShadow = true; });

        var view = SceneObject.Create(name + "_View", panel);
        view.size = new Vector2(size.X - 8, h - 8);
        var content = SceneObject.Create(name + "_Content", view);
        content.size = new Vector2(view.size.X, options.Count * itemHeight);
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = SceneObject.Create($"{name}_Item_{i}", content);
            item.localPosition = new Vector3(0, content.size.Y / 2 - itemHeight * (i + 0.5f), 0);
            item.size = new Vector2(view.size.X, itemHeight - 4);
            item.AddComponent<Image>(img => { img.color = i == _value ? selectedColor : itemColor; img.cornerRadius = 10; });
            var label = SceneObject.Create($"{name}_Item_{i}_Label", item);
            label.size = new Vector2(view.size.X - 32, itemHeight - 4);
            label.AddComponent<Label>(l =>
            {
                l.text = options[index]; l.fontSize = fontSize; l.color = textColor; l.align = TextAlign.Left; l.bold = index == _value;
            });
            item.AddComponent<Button>().OnClick(() => Choose(index));
        }
        view.AddComponent<ScrollView>(s => s.content = content);
        // The chosen entry starts in view.
        view.GetComponent<ScrollView>()!.scrollOffset = new Vector2(0, (_value - shown / 2) * itemHeight);
    }

    public void Hide()
    {
        if (_blocker is { IsDestroyed: false }) _blocker.Destroy();
        if (_list is { IsDestroyed: false }) _list.Destroy();
        _blocker = _list = null;
    }

    void Choose(int index)
    {
        Hide();
        value = index;
    }
}
