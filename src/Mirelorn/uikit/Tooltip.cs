using System.Numerics;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>
/// A name that appears beside a button while the mouse rests on it, for buttons that show only an
/// icon. One bubble serves the whole scene; it is drawn over the scene's other objects.
/// </summary>
public sealed class Tooltip : Behaviour
{
    /// <summary>Real seconds the pointer rests before the bubble appears.</summary>
    public const float Delay = 0.35f;

    /// <summary>The localized text shown, or -1 for <see cref="text"/>.</summary>
    public int textId = -1;
    public string text = "";
    /// <summary>Where the bubble's centre sits from the button's centre, in canvas units.</summary>
    public Vector2 offset = new(0, 70);

    Button? _button;
    float _rested;

    protected internal override void Awake() => _button = GetComponent<Button>();

    public string Text => textId >= 0 ? LanguageDataLoad.Text(textId) : text;

    protected internal override void Update()
    {
        bool over = _button is { isActiveAndEnabled: true, IsHovered: true };
        if (!over)
        {
            if (_rested > 0 && Bubble.Of(make: false) is { } shown && shown.Owner == this) shown.Hide();
            _rested = 0;
            return;
        }
        _rested += Time.unscaledDeltaTime;
        if (_rested >= Delay && Bubble.Of() is { } bubble && bubble.Owner != this) bubble.Show(this);
    }

    protected internal override void OnDisable()
    {
        _rested = 0;
        var bubble = Bubble.Of(make: false);
        if (bubble?.Owner == this) bubble.Hide();
    }

    /// <summary>Gives <paramref name="button"/> a tooltip of localized text <paramref name="id"/>.</summary>
    public static Tooltip Add(SceneObject button, int id, Vector2? offset = null) =>
        button.AddComponent<Tooltip>(t => { t.textId = id; if (offset is { } o) t.offset = o; });

    /// <summary>The scene's one bubble: a root object of its own, made when first needed, so it draws over the scene.</summary>
    sealed class Bubble
    {
        public readonly SceneObject Root;
        readonly Label _label;
        public Tooltip? Owner;

        Bubble()
        {
            Root = SceneObject.Create("Tooltip");
            Root.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.95f); i.cornerRadius = 18; i.outline = 2; i.outlineColor = Build.Gold.WithAlpha(0.8f); i.raycastBlock = false; i.dropShadow = true; });
            _label = Build.Text("Tooltip_Label", Root, 0, 0, 0, 0, "", 24, Build.TextColor, bold: true);
            _label.wrap = false;
            Root.SetActive(false);
        }

        public void Show(Tooltip t)
        {
            Owner = t;
            _label.text = t.Text;
            float w = Ui.Metrics.Measure(_label.text, _label.fontSize, true) + 36, h = 48;
            var (centre, _) = t.gameObject.WorldRect();
            var at = centre + t.offset;
            // Kept on the canvas, whatever side of it the button is on.
            at.X = Math.Clamp(at.X, -Ui.CanvasWidth / 2 + w / 2 + 8, Ui.CanvasWidth / 2 - w / 2 - 8);
            Root.localPosition = new Vector3(at.X, at.Y, 0);
            Root.size = new Vector2(w, h);
            _label.gameObject.size = new Vector2(w, h);
            Root.SetActive(true);
        }

        public void Hide()
        {
            Owner = null;
            Root.SetActive(false);
        }

        public static Bubble? Of(bool make)
        {
            var holder = PerHost<Holder>.Get(() => new());
            if (holder.Bubble is { } b && !b.Root.IsDestroyed) return b;
            if (!make) return null;
            return holder.Bubble = new Bubble();
        }

        public static Bubble Of() => Of(true)!;
    }

    sealed class Holder
    {
        public Bubble? Bubble;
    }
}
