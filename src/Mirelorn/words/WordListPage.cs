/*
 * Shows the vocabulary in a fixed set of row widgets that are refilled on each page turn. Buttons
 * and arrow keys all lead to ShowPage, which clamps the page, takes texts from the shared
 * WordDataLoad and has ShowMemory add each word's stored memory from the profile. The view must be
 * assigned before Start runs, since Start wires its buttons and draws page 0.
 */
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Words;

/// <summary>
/// Pages through the whole vocabulary eight words at a time: fills the rows (word, kana,
/// romanization, definition, strength and next review) and the page label, and turns pages with
/// "Bn_PrevPage"/"Bn_NextPage" or Left/Right.
/// </summary>
public sealed class WordListPage : Behaviour
{
    /// <summary>
    /// Must match the length of view.Rows: fewer rows would leave words out, more would repeat the
    /// next page's.
    /// </summary>
    public const int RowsPerPage = 8;
    public int _page;
    public WordListView view = null!;

    int WordTotal => WordDataLoad._wordDataLoad?._lastTextIdNum ?? 0;
    /// <summary>
    /// Rounds up: 655 words give 662 / 8 = 82 pages. An empty vocabulary still has one page, which
    /// keeps the clamp in ShowPage valid.
    /// </summary>
    int PageCount => Math.Max(1, (WordTotal + RowsPerPage - 1) / RowsPerPage);

    /// <summary>
    /// Indexed by the number of a StrengthLevel, so the order must follow that enum.
    /// </summary>
    static readonly Rgba[] LevelColours = [Rgba.Hex("8E9CCB"), Build.Gold, Build.Kana, Build.Green];

    protected internal override void Start()
    {
        for (int k = 0; k < view.Rows.Length; k++) view.Rows[k].Word._indexNum = k;
        view.Prev.OnClick(() => ShowPage(_page - 1));
        view.Next.OnClick(() => ShowPage(_page + 1));
        ShowPage(0);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Left)) ShowPage(_page - 1);
        else if (Input.GetKeyDown(Key.Right)) ShowPage(_page + 1);
    }

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        var words = WordDataLoad._wordDataLoad;
        var now = Device.Now();
        int total = WordTotal, first = _page * RowsPerPage;
        for (int k = 0; k < view.Rows.Length; k++)
        {
            var row = view.Rows[k];
            int n = first + k;
            // On the last page of 655 words, first is 648, so seven rows show and the eighth is
            // hidden.
            bool shown = words != null && n < total;
            row.Word.gameObject.SetActive(shown);
            if (!shown) continue;
            row.Word._wordNum = n;
            row.Number.text = (n + 1).ToString();
            row.Text.text = words!.Word(n);
            row.Kana.text = words.Kana(n);
            row.Pronunciation.text = words.Pronunciation(n);
            Build.PlaceAfter(row.Kana, row.Pronunciation);
            row.Definition.text = words.Definition(n);
            ShowMemory(row, WordMemories.Stored(Profile.Store, n), now);
        }
        int last = Math.Min(first + RowsPerPage, total);
        view.PageLabel.text = total == 0 ? "No words" : $"Words {first + 1}–{last} of {total}";
        view.Prev.interactable = _page > 0;
        view.Next.interactable = _page < PageCount - 1;
    }

    /// <summary>A word's strength ("Familiar 92%"; "New" before its first answer) and its next review.</summary>
    static void ShowMemory(WordListRow row, WordMemory? memory, DateTime now)
    {
        var strength = memory != null ? ReviewSchedule.Strength(memory, now) : new WordStrength(StrengthLevel.New, 0);
        int level = (int)strength.Level;
        // Adding the level relies on the four level names standing consecutively in TextId, in
        // StrengthLevel order.
        row.Strength.text = LanguageDataLoad.Text(TextId.New + level) + (strength.Level == StrengthLevel.New ? "" : " " + strength.Percent + "%");
        row.Strength.color = LevelColours[level];
        row.NextReview.text = memory == null ? ""
            : memory.InReview ? LanguageDataLoad.Format(TextId.Next0, ReviewText.When(ReviewSchedule.DueFrom(memory), now))
            : LanguageDataLoad.Text(TextId.NotInYourReview);
    }
}
