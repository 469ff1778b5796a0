using System.Globalization;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Online;

/// <summary>One row of the posts list: its texts and gift icon, and the claim that pays the gift once.</summary>
public sealed class PostItem : Behaviour
{
    public SceneObject _bnGetReward = null!;
    public Label _labelItemName = null!, _labelItemInfo = null!, _labelReward = null!;
    public int _postId;
    public int _postKind;
    public string _postName = "";
    public string _postInfo = "";
    public int _postReward;
    public string _postUserId = "";
    public SceneObject[] _rewardIcon = [];
    public bool _confirmed;
    /// <summary>Shown in place of the claim button once the gift is claimed, and on a post with no gift.</summary>
    public SceneObject? _claimedMark, _newsMark;



    protected internal override void Awake()
    {
        // The row template's handlers would claim the template: each copy answers for itself.
        var button = _bnGetReward.GetComponent<Button>()!;
        button.RemoveAllListeners();
        button.OnClick(Notices.Click);
        button.OnClick(OnClick);
    }

    protected internal override void Start()
    {
        _confirmed = false;
        _labelItemName.text = "[" + _postName + "]";
        _labelItemInfo.text = _postInfo;
        if (_postReward > 0) _labelReward.text = Amounts.Number(_postReward);
        for (int i = 0; i < _rewardIcon.Length; i++) _rewardIcon[i].SetActive(_postKind == i || _postKind == i + 10);
        // A post with nothing to claim is news: no claim button; it counts as read once the panel shows it.
        bool gift = PaysSomething;
        _bnGetReward.SetActive(gift);
        _newsMark?.SetActive(!gift);
        _claimedMark?.SetActive(false);
    }

    /// <summary>A gift of gold, rubies or energy above 0, for every player or for this one.</summary>
    public bool PaysSomething => Gift() != null;

    /// <summary>What the post pays into: none for news, an unknown kind, another player's post or an amount of 0 or less.</summary>
    Purse? Gift()
    {
        if (!PostMgr.IsForThisPlayer(_postKind, _postUserId) || _postReward <= 0) return null;
        int kind = PostMgr.IsPersonal(_postKind) ? _postKind - 10 : _postKind;
        return kind switch { 1 => Purse.Gold, 2 => Purse.Rubies, 3 => Purse.Energy, _ => null };
    }

    /// <summary>News seen in the open panel: remembered as a claim is, so it leaves the list from the next visit.</summary>
    public void MarkRead()
    {
        if (_confirmed || PaysSomething) return;
        _confirmed = true;
        Keys.Post(_postId).Set(1);
        PostMgr._postMgr?.ConfirmPost();
    }

    public void OnClick()
    {
        if (_confirmed) return;
        _confirmed = true;
        // Another row with the same id may have been claimed since this one was listed.
        if (!Keys.Post(_postId).Stored) GetPostReward();
        Keys.Post(_postId).Set(1);
        _bnGetReward.SetActive(false);
        _newsMark?.SetActive(false);
        _claimedMark?.SetActive(true);
        PostMgr._postMgr?.ConfirmPost();
    }

    /// <summary>Pays the gift of its kind; a post that pays nothing (see <see cref="Gift"/>) shows nothing.</summary>
    public void GetPostReward()
    {
        if (Gift() is not { } p) return;
        Wallet.Pay(p, _postReward);
        Notices.Info(Amounts.Got(p, _postReward));
        Notices.Sound(SoundId.Reward);
    }
}
