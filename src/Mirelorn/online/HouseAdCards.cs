using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Online;

/// <summary>What tapping an advert's button opens, and the button's caption.</summary>
public sealed record HouseAdLink(string Caption, Action Open);

/// <summary>
/// One advert: a thing the game has, its picture and accent colour. Without a link it is a notice and
/// draws no button; with one it draws a button that opens what it shows.
/// </summary>
public sealed record HouseAdCreative(string Title, string Body, string Art, string Accent, HouseAdLink? Link = null)
{
    public Rgba AccentColor => Rgba.Hex(Accent);
}

/// <summary>The house adverts' cards, in the game's own look, taking the creatives in turn.</summary>
public sealed class HouseAdCards(IReadOnlyList<HouseAdCreative> creatives) : IHouseAdCards
{
    /// <summary>Only what the game has today; a screen that arrives later adds its entry here.</summary>
    public static readonly HouseAdCreative[] All =
    {
        new("Five words a stage", "Every stage brings five new words and a monster to beat with them.", "monster_0", "4CC38A"),
        new("Heroes with skills", "Each hero fights with a skill of its own: shields, strong blows and more.", "hero_6", "F6C445"),
        new("The princess fights beside you", "Answer right and she strikes the monster too.", "princess", "F29BB8"),
        new("Three stars, more gold", "Win without a scratch for three stars. Every win pays gold.", "icon_glowing_star", "F6C445"),
        new("Hear every word", "The word list speaks each word, with its meaning and romaji.", "icon_speaker_high_volume", "7FB2FF"),
    };

    readonly IReadOnlyList<HouseAdCreative> _creatives = creatives.Count > 0 ? creatives : All;
    int _next;

    public HouseAdCards() : this(All) { }

    HouseAdCreative Next() => _creatives[_next++ % _creatives.Count];

    public void Banner(SceneObject view, bool fullWidth)
    {
        if (fullWidth) BannerCard(view, Next());
        else RectangleCard(view, Next());
    }

    public SceneObject Interstitial(SceneObject root, Action close) => InterstitialCard(root, Next(), close);

    public IRewardedCard Rewarded(SceneObject root, Action close) => HouseAdVideo.Create(root, Next(), close);

    /// <summary>The small tag every advert carries so it is never mistaken for the game.</summary>
    internal static void Badge(SceneObject parent, float x, float y)
    {
        var b = Build.Shape("Image_AdBadge", parent, x, y, 44, 26, Build.Gold, 8);
        Build.Text("Label_AdBadge", b.gameObject, 0, 1, 44, 26, "Ad", 17, Build.NightDeep, bold: true);
    }

    internal static Button CloseButton(SceneObject parent, float x, float y, Action onClose)
    {
        var o = Build.Object("Bn_AdClose", parent, x, y, 76, 76);
        o.AddComponent<Image>(i =>
        {
            i.color = Build.NightDeep.WithAlpha(0.85f); i.cornerRadius = 38; i.outline = 2.5f; i.outlineColor = Build.TextColor.WithAlpha(0.7f);
        });
        Build.Text("Label_AdClose", o, 0, 3, 76, 76, "×", 50);
        var b = o.AddComponent<Button>();
        b.OnClick(onClose);
        return b;
    }

    /// <summary>A real button for a linked advert; <paramref name="before"/> runs first (an interstitial closes).</summary>
    static void LinkButton(SceneObject parent, float x, float y, float w, float h, HouseAdCreative c, float size, Action? before = null)
    {
        if (c.Link is not { } link) return;
        var b = Build.Button("Bn_AdLink", parent, x, y, w, h, link.Caption, c.AccentColor, size, labelName: "Label_AdLink", radius: h / 2);
        b.Label.color = Build.NightDeep;
        b.OnClick(() =>
        {
            before?.Invoke();
            link.Open();
        });
    }

    /// <summary>A deep well behind the advert's picture, rimmed in its accent colour.</summary>
    static void ArtBackground(SceneObject parent, float x, float y, float w, float h, Rgba accent, float radius)
    {
        var bg = Build.Shape("Image_AdArtBg", parent, x, y, w, h, Rgba.Hex("222C57"), radius);
        bg.outline = 2;
        bg.outlineColor = accent.WithAlpha(0.45f);
        Build.Shape("Image_AdArtGlow", parent, x, y, h * 0.8f, h * 0.8f, accent.WithAlpha(0.13f), h * 0.4f);
    }

    static void BannerCard(SceneObject view, HouseAdCreative c)
    {
        var (w, h) = (view.size.X, view.size.Y);
        var a = c.AccentColor;
        // The strip blocks taps so the game beneath is not tapped through it.
        Build.Shape("Image_AdBannerBg", view, 0, 0, w, h, Build.SlateLight, 0, Build.Night).raycastBlock = true;
        Build.Shape("Image_AdBannerEdge", view, 0, h / 2 - 1.5f, w, 3, a.WithAlpha(0.9f));
        float left = -w / 2;
        Build.Shape("Image_AdIconTile", view, left + 70, -2, 76, 76, a.WithAlpha(0.22f), 20);
        Build.Picture("Image_AdIcon", view, c.Art, left + 70, -2, 62, 62);
        Badge(view, left + 30, h / 2 - 20);
        float textW = c.Link == null ? w - 150 : w - 320;
        Build.Text("Label_AdTitle", view, left + 125 + textW / 2, 16, textW, 36, c.Title, 27, bold: true, align: TextAlign.Left);
        Build.Text("Label_AdBody", view, left + 125 + textW / 2, -19, textW, 32, c.Body, 20, Build.TextColor.WithAlpha(0.72f), align: TextAlign.Left);
        LinkButton(view, w / 2 - 85, -2, 130, 54, c, 24);
    }

    static void RectangleCard(SceneObject view, HouseAdCreative c)
    {
        var (w, h) = (view.size.X, view.size.Y);
        var a = c.AccentColor;
        var card = Build.Shape("Image_AdCard", view, 0, 0, w, h, Build.Slate, 28);
        card.raycastBlock = card.dropShadow = true;
        card.outline = 3;
        card.outlineColor = a.WithAlpha(0.8f);
        ArtBackground(view, 0, h / 2 - 145, w - 40, 250, a, 22);
        Build.Picture("Image_AdSparkles", view, "icon_sparkles", w / 2 - 90, h / 2 - 70, 64, 64).color = Rgba.White.WithAlpha(0.8f);
        Build.Picture("Image_AdArt", view, c.Art, 0, h / 2 - 145, 210, 210);
        Badge(view, -w / 2 + 44, h / 2 - 34);
        float textY = c.Link == null ? -25 : 0;
        Build.Text("Label_AdTitle", view, 0, textY - 60, w - 40, 50, c.Title, 36, bold: true);
        Build.Text("Label_AdBody", view, 0, textY - 125, w - 70, 70, c.Body, 26, Build.TextColor.WithAlpha(0.75f));
        LinkButton(view, 0, -h / 2 + 58, 280, 66, c, 28);
    }

    static SceneObject InterstitialCard(SceneObject root, HouseAdCreative c, Action onClose)
    {
        var a = c.AccentColor;
        var view = Build.Object("Panel_AdInterstitial", root, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        // Full canvas and opaque to taps: nothing beneath can be pressed while it is up.
        view.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.94f));
        // Without a link the card ends below its text instead of leaving room for a button.
        float h = c.Link == null ? 820 : 980, top = h / 2;
        var card = Build.Object("Image_AdCard", view, 0, -30, 640, h);
        card.AddComponent<Image>(i =>
        {
            i.color = Build.Slate; i.cornerRadius = 32; i.dropShadow = true; i.outline = 3; i.outlineColor = a.WithAlpha(0.85f);
        });
        ArtBackground(card, 0, top - 260, 580, 460, a, 26);
        Build.Picture("Image_AdSparklesL", card, "icon_sparkles", -220, top - 90, 70, 70).color = Rgba.White.WithAlpha(0.7f);
        Build.Picture("Image_AdSparklesR", card, "icon_sparkles", 220, top - 410, 90, 90).color = Rgba.White.WithAlpha(0.7f);
        Build.Picture("Image_AdArt", card, c.Art, 0, top - 260, 340, 340);
        Badge(card, -270, top - 30);
        Build.Text("Label_AdTitle", card, 0, top - 560, 580, 70, c.Title, 46, bold: true);
        Build.Shape("Image_AdRule", card, 0, top - 608, 120, 6, a, 3);
        Build.Text("Label_AdBody", card, 0, top - 690, 540, 120, c.Body, 32, Build.TextColor.WithAlpha(0.78f));
        LinkButton(card, 0, top - 870, 400, 92, c, 36, onClose);
        CloseButton(view, 300, 570, onClose);
        return view;
    }
}
