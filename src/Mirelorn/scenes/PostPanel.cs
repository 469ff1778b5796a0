/*
 * Builds the lobby's posts button, the panel it opens and the managers behind them. Create parks
 * the panel off screen, sets up a scrolling grid and gives PostMgr a PostView holding the panel,
 * the badge, the empty notice and a hidden row template from Row. The lobby button and the action
 * Create returns both go through Open, which slides the panel in and then marks the news as read.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>
/// The lobby's posts: the "Bn_Open_Post" button beside the player id with its badge (the post
/// icon), the posts panel parked out of view, its manager and the download.
/// </summary>
public static class PostPanel
{
    public static readonly Vector3 Out = new(-2000, 0, 0);
    /// <summary>
    /// Row height and list width size both the grid's cells and the row template, so the two stay
    /// in step. Each post takes 176 + 12 = 188 units, and the 900 unit view shows between four and
    /// five of them.
    /// </summary>
    const float RowHeight = 176, RowGap = 12, ListWidth = 620;

    /// <summary>Builds everything under <paramref name="root"/>; the result opens the panel.</summary>
    public static Action Create(SceneObject root)
    {
        // The button first, so the panel covers it when open.
        var open = IntroScene.Button("Bn_Open_Post", root, 250, 504, 200, 60, "", Build.SlateLight, 26, textId: TextId.Posts, icon: "icon_envelope", iconSize: 44);
        var badge = Build.Object("Image_PostIcon", open.gameObject, 92, 24, 34, 34);
        // The badge overlaps the button, so it lets raycasts through and a tap on it still opens
        // the posts. A radius of 17 on a 34 unit square makes it round.
        badge.AddComponent<Image>(i => { i.color = Build.Ruby; i.cornerRadius = 17; i.outline = 2; i.outlineColor = Build.TextColor; i.raycastBlock = false; });
        Build.Text("Label_PostIcon", badge, 0, 1, 34, 34, "!", 24, bold: true);

        var panel = Build.Object("Panel_Post", root, Out.X, Out.Y, Ui.CanvasWidth, Ui.CanvasHeight);
        panel.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.7f));
        // The parking place equals the position the panel was built at, so closing returns it to
        // where it started.
        var slide = panel.AddComponent<SlidePanel>(p => { p.parkedAt = Out; p.state = (int)LobbyState.Post; });
        var card = Build.Panel("Panel_PostCard", panel, 0, 0, 680, 1040);
        Build.Picture("Image_PostTitle", card, "icon_envelope", -150, 460, 72, 72);
        Build.Caption("Label_PostTitle", card, 20, 460, 260, 64, TextId.Posts, 44, Build.Gold, bold: true);
        var close = slide.closeButton = Build.Button("Bn_Close_Post", card, 288, 468, 76, 76, "", Build.SlateLight);
        Build.Picture("Bn_Close_Post_Icon", close.gameObject, "icon_cross_mark", 0, 0, 44, 44);

        var view = Build.Object("Scroll_Post", card, 0, -40, ListWidth, 900);
        view.AddComponent<ClipRect>();
        // Starts with no height, because the number of posts is not known while the panel is being
        // built.
        var content = Build.Object("Scroll_Post_Content", view, 0, 0, ListWidth, 0);
        content.AddComponent<GridLayout>(g => { g.cellSize = new Vector2(ListWidth, RowHeight); g.spacing = new Vector2(0, RowGap); g.constraintCount = 1; });
        view.AddComponent<ScrollView>(s => s.content = content);
        var empty = Build.Caption("Label_PostEmpty", card, 0, 0, 560, 80, TextId.NoNewPostsRightNow, 30, Build.TextColor.WithAlpha(0.7f)).gameObject;
        var template = Row(content);


        // The template and the other widgets must exist by now, as the manager gets them in one
        // view.
        Build.Object("PostMgr", root).AddComponent<PostMgr>(m =>
            m.view = new PostView { Panel = panel, SlotTemplate = template, Badge = badge, EmptyText = empty });
        Build.Object("LoadDataFromWeb", root).AddComponent<LoadDataFromWeb>();

        // Wired here and not where the button is made: the button has to be built first to lie
        // under the panel, and at that point there is no slide to open.
        open.OnClick(() => Open(slide));
        // This button comes from Build.Button and not from the lobby's own helper, so the click is
        // added by hand, ahead of the closing.
        close.OnClick(Notices.Click);
        close.OnClick(() => slide.Close());
        return () => Open(slide);
    }

    /// <summary>
    /// If no PostMgr instance is set, the panel still opens and only the marking of news is
    /// skipped.
    /// </summary>
    static void Open(SlidePanel slide)
    {
        slide.Open();
        PostMgr._postMgr?.MarkNewsRead();
    }

    /// <summary>The row template: gift icon, title, body, amount and the claim button; hidden, copied once per post.</summary>
    static SceneObject Row(SceneObject content)
    {
        var row = Build.Panel("PostItem", content, 0, 0, ListWidth, RowHeight, Build.SlateLight.Shade(0.8f), 20);
        var slot = Build.Object("Image_RewardSlot", row, -246, 14, 104, 104);
        slot.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.6f); i.cornerRadius = 52; i.raycastBlock = false; });
        string[] icons = ["icon_envelope", "icon_coin", "icon_ruby", "icon_high_voltage"];
        // The four pictures are stacked in one spot and all start hidden. PostItem gets them as an
        // array in this order, 0 envelope, 1 coin, 2 ruby, 3 high voltage, so reordering the names
        // changes which picture an index shows.
        var shown = icons.Select((s, k) => Build.Picture("Image_Reward_" + k, slot, s, 0, 0, 72, 72).gameObject).ToArray();
        foreach (var o in shown) o.SetActive(false);
        var reward = Build.Text("Label_Reward", row, -246, -56, 150, 36, "", 26, Build.Gold, bold: true);
        var name = Build.Text("Label_ItemName", row, 50, 54, 420, 44, "", 28, Build.Gold, bold: true, align: TextAlign.Left);
        var info = Build.Text("Label_ItemInfo", row, 50, 4, 420, 60, "", 22, align: TextAlign.Left);
        // The claim button, the claimed mark and the news mark share one position and size. Those
        // built later are drawn over the earlier ones, so a row reads properly only with one of
        // the three active.
        var claim = Build.Button("Bn_GetReward", row, 170, -54, 180, 56, "", Build.Green, 26, 66);
        var claimed = Build.Object("Image_Claimed", row, 170, -54, 180, 56);
        claimed.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.55f); i.cornerRadius = 28; i.raycastBlock = false; });
        Build.Picture("Image_ClaimedCheck", claimed, "icon_check_mark_button", -56, 0, 40, 40);
        Build.Caption("Label_Claimed", claimed, 22, 0, 120, 50, TextId.Claimed, 24, Build.Green, bold: true);
        var news = Build.Object("Image_News", row, 170, -54, 180, 56);
        news.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.55f); i.cornerRadius = 28; i.raycastBlock = false; });
        Build.Caption("Label_News", news, 0, 0, 170, 50, TextId.News, 24, Build.Gold, bold: true);
        row.AddComponent<PostItem>(p =>
        {
            p._bnGetReward = claim.gameObject; p._labelItemName = name; p._labelItemInfo = info; p._labelReward = reward; p._rewardIcon = shown;
            p._claimedMark = claimed; p._newsMark = news;
        });
        // Hidden only once it is fully wired, so the template itself does not appear as a post; a
        // copy has to be activated to be seen.
        row.SetActive(false);
        return row;
    }
}
