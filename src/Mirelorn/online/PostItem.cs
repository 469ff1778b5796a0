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

    public static string ClaimKey(int id) => "Post_" + id.ToString(CultureInfo.InvariantCulture);

    public static string Amount(int v) => v.ToString("###,###", CultureInfo.InvariantCulture);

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
        if (_postReward > 0) _labelReward.text = Amount(_postReward);
        for (int i = 0; i < _rewardIcon.Length; i++) _rewardIcon[i].SetActive(_postKind == i || _postKind == i + 10);
    }

    public void OnClick()
    {
        if (_confirmed) return;
        _confirmed = true;
        // Another row with the same id may have been claimed since this one was listed.
        if (!Profile.HasStoredRow(ClaimKey(_postId))) GetPostReward();
        Profile.SetInt(ClaimKey(_postId), 1);
        _bnGetReward.SetActive(false);
        PostMgr._postMgr?.ConfirmPost();
    }

    /// <summary>Pays the gift of its kind; a notice, an unknown kind, another player's post or an amount of 0 or less pays nothing.</summary>
    public void GetPostReward()
    {
        int kind = _postKind;
        if (PostMgr.IsPersonal(kind))
        {
            var mine = Profile.GetString("UserId");
            if (mine.Length == 0 || mine != _postUserId) return;
            kind -= 10;
        }
        if (_postReward <= 0) return;
        string plain = _postReward.ToString(CultureInfo.InvariantCulture);
        string? message = null;
        switch (kind)
        {
            case 1:
                Wallet.AddGold(_postReward);
                message = "Charged " + Amount(_postReward) + " Gold.";
                break;
            case 2:
                Wallet.AddRubies(_postReward);
                message = "Charged " + plain + " Rubies.";
                break;
            case 3:
                Wallet.AddEnergy(_postReward);
                message = "Charged " + plain + " Energies.";
                break;
        }
        if (message == null) return;
        Notices.Info(message);
        Notices.Sound(SoundId.Reward);
    }
}
