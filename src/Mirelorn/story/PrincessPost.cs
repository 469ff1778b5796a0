using System.Globalization;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Story;

/// <summary>
/// Letters from the princess: one arrives when the last stage of a stage group is cleared, and closing
/// it pays that stage's number × 120 gold. After the last group the letter is the princess event.
/// </summary>
public sealed class PrincessPost : Behaviour
{
    public static PrincessPost? _princessPost => Instance<PrincessPost>.Current;

    public PrincessPostView view = null!;

    public SceneObject postIcon = null!;
    public SceneObject uiPrincessMessage = null!;
    public Label message = null!;
    public string[] postText = new string[3];
    public int messageId;
    public int[] dungeonGroupLastStageNum = new int[4];

    public static readonly Vector3 MessageIn = Vector3.Zero, MessageOut = new(-4000, 0, 0);
    public const int GoldPerStage = 120;

    /// <summary>A letter was found at this lobby start; with none, the icon stays hidden and nothing opens.</summary>
    bool _pending;
    /// <summary>The popup is open: only then does closing pay, so a second close pays nothing.</summary>
    bool _open;

    protected internal override void Awake()
    {
        Instance<PrincessPost>.Set(this);
        postIcon = view.PostIcon;
        uiPrincessMessage = view.UiPrincessMessage;
        message = view.Message;
        // Each record is made where it is missing, never over one that is stored, even unreadable.
        for (int i = 0; i < 4; i++)
            if (!Keys.GetClearReward(i).Stored) Keys.GetClearReward(i).Set(0);
    }

    protected internal override void OnDestroy()
    {
        Instance<PrincessPost>.Clear(this);
    }

    protected internal override void Start()
    {
        dungeonGroupLastStageNum = [30, 62, 90, 130];
        postText = [LanguageDataLoad.Text(TextId.DearHeroTheSunriseMeadow), LanguageDataLoad.Text(TextId.DearHeroTheMountainsEcho), LanguageDataLoad.Text(TextId.DearHeroMyCastleIs)];
        CheckMessage();
    }

    /// <summary>The first letter, in order, whose stage is cleared and which is not yet done.</summary>
    public void CheckMessage()
    {
        _pending = false;
        for (int i = 0; i < 4; i++)
        {
            if (Keys.Stage(dungeonGroupLastStageNum[i]).Get() < 1 || Keys.GetClearReward(i).Get() != 0) continue;
            // A paying letter whose record cannot be read may have been paid: it is not paid twice.
            if (i < 3 && Keys.GetClearReward(i).Unreadable)
            {
                Log.Warn($"GetClearReward_{i} cannot be read; letter {i} is taken as read and paid");
                continue;
            }
            messageId = i;
            _pending = true;
            postIcon.SetActive(true);
            return;
        }
    }

    public void ShowMessage()
    {
        if (!_pending) return;
        if (messageId == 3)
        {
            gameObject.Engine.LoadScene("Princess_Event");
            return;
        }
        message.text = postText[messageId];
        uiPrincessMessage.GetComponent<SlidePanel>()?.Open();
        postIcon.SetActive(false);
        _open = true;
    }

    public void CloseMessage()
    {
        if (!_open || messageId is < 0 or > 2) return;
        uiPrincessMessage.GetComponent<SlidePanel>()?.Close();
        _open = false;
        int gold = dungeonGroupLastStageNum[messageId] * GoldPerStage;
        Wallet.AddGold(gold);
        Keys.GetClearReward(messageId).Set(1);
        _pending = false;
        Notices.Info(Amounts.Got(Purse.Gold, gold));
        Notices.Sound(SoundId.Reward);
    }
}
