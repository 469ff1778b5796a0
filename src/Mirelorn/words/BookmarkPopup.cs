using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Words;

/// <summary>The bookmark popup's objects: the word it is about, what it says, and its switch.</summary>
public sealed class BookmarkView
{
    public Label Word = null!, Kana = null!, Meaning = null!, Status = null!;
    public KitButton Toggle = null!;
}

/// <summary>
/// The bookmark popup that a word row opens through the scene's "Bn_ShowPopupSetBookmark" button: it
/// shows the row's word, whether it is in review and when it comes next, and puts it into review
/// (due at once) or takes it out, saying which.
/// </summary>
public sealed class BookmarkPopup : Behaviour
{
    public BookmarkView view = null!;
    /// <summary>The word the popup is about, told by the row before it opens the popup.</summary>
    public int _wordNum = -1;

    SlidePanel Panel => GetComponent<SlidePanel>()!;
    public bool IsOpen => Panel.IsOpen;

    public void Choose(int word) => _wordNum = word;

    public void Open()
    {
        Show(null);
        Panel.Open();
    }

    public void Close() => Panel.Close();

    bool InReview => _wordNum >= 0 && WordMemories.Stored(Profile.Store, _wordNum) is { InReview: true };

    /// <summary>"Bn_SetBookmark": into review or out of it.</summary>
    public void SetBookmark()
    {
        if (_wordNum < 0) return;
        var m = WordMemories.SetInReview(Profile.Store, _wordNum, !InReview, Device.Now());
        Show(LanguageDataLoad.Text(m.InReview ? TextId.AddedItComesUpIn : TextId.TakenOutOfYourReview));
    }

    void Show(string? said)
    {
        var words = WordDataLoad._wordDataLoad;
        view.Word.text = words?.Word(_wordNum) ?? "";
        view.Kana.text = words?.Kana(_wordNum) ?? "";
        view.Meaning.text = words?.Definition(_wordNum) ?? "";
        var now = Device.Now();
        var memory = _wordNum >= 0 ? WordMemories.Stored(Profile.Store, _wordNum) : null;
        bool inReview = memory is { InReview: true };
        view.Toggle.Label.text = LanguageDataLoad.Text(inReview ? TextId.StopReviewing : TextId.AddToReview);
        view.Toggle.gameObject.SetActive(_wordNum >= 0);
        view.Status.text = said
            ?? (inReview ? LanguageDataLoad.Format(TextId.InYourReviewDue0, ReviewText.When(ReviewSchedule.DueFrom(memory!), now)) : LanguageDataLoad.Text(TextId.NotInYourReview));
        view.Status.color = said != null ? Build.Green : Build.TextColor.WithAlpha(0.8f);
    }
}
