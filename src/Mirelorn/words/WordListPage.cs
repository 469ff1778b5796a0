using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>
/// Pages through the whole vocabulary ten words at a time: fills the rows and the page label, and
/// turns pages with "Bn_PrevPage"/"Bn_NextPage" or Left/Right.
/// </summary>
public sealed class WordListPage : Behaviour
{
    public const int RowsPerPage = 10;
    public int _page;
    public WordListView view = null!;

    int WordTotal => WordDataLoad._wordDataLoad?._lastTextIdNum ?? 0;
    int PageCount => Math.Max(1, (WordTotal + RowsPerPage - 1) / RowsPerPage);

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
        int total = WordTotal, first = _page * RowsPerPage;
        for (int k = 0; k < view.Rows.Length; k++)
        {
            var row = view.Rows[k];
            int n = first + k;
            bool shown = words != null && n < total;
            row.Word.gameObject.SetActive(shown);
            if (!shown) continue;
            row.Word._wordNum = n;
            row.Number.text = (n + 1).ToString();
            row.Text.text = words!.Word(n);
            row.Pronunciation.text = words.Pronunciation(n);
            row.Definition.text = words.Definition(n);
        }
        int last = Math.Min(first + RowsPerPage, total);
        view.PageLabel.text = total == 0 ? "No words" : $"Words {first + 1}–{last} of {total}";
        view.Prev.interactable = _page > 0;
        view.Next.interactable = _page < PageCount - 1;
    }
}
