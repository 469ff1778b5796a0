using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>
/// Pages through the whole vocabulary ten words at a time: fills the rows "WordStats_0".."WordStats_9"
/// below its object and the page label, and turns pages with "Bn_PrevPage"/"Bn_NextPage" or Left/Right.
/// </summary>
public sealed class WordListPage : Behaviour
{
    public const int RowsPerPage = 10;
    public int _page;
    readonly List<WordStats> _rows = new();
    Button? _prev, _next;
    Label? _pageLabel;

    int WordTotal => WordDataLoad._wordDataLoad?._lastTextIdNum ?? 0;
    int PageCount => Math.Max(1, (WordTotal + RowsPerPage - 1) / RowsPerPage);

    protected internal override void Start()
    {
        for (int k = 0; k < RowsPerPage; k++)
        {
            var row = gameObject.FindChild("WordStats_" + k)?.GetComponent<WordStats>();
            if (row == null) { Log.Error($"Word list has no row WordStats_{k}"); continue; }
            row._indexNum = k;
            _rows.Add(row);
        }
        _prev = gameObject.FindChild("Bn_PrevPage")?.GetComponent<Button>();
        _next = gameObject.FindChild("Bn_NextPage")?.GetComponent<Button>();
        _pageLabel = gameObject.FindChild("Label_Page")?.GetComponent<Label>();
        _prev?.OnClick(() => ShowPage(_page - 1));
        _next?.OnClick(() => ShowPage(_page + 1));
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
        foreach (var row in _rows)
        {
            int n = first + row._indexNum;
            bool shown = words != null && n < total;
            row.gameObject.SetActive(shown);
            if (!shown) continue;
            row._wordNum = n;
            SetText(row, "Label_Num", (n + 1).ToString());
            SetText(row, "Label_Word", words!.Word(n));
            SetText(row, "Label_Pronunciation", words.Pronunciation(n));
            SetText(row, "Label_Definition", words.Definition(n));
        }
        int last = Math.Min(first + RowsPerPage, total);
        if (_pageLabel != null) _pageLabel.text = total == 0 ? "No words" : $"Words {first + 1}–{last} of {total}";
        if (_prev != null) _prev.interactable = _page > 0;
        if (_next != null) _next.interactable = _page < PageCount - 1;
    }

    static void SetText(WordStats row, string label, string text)
    {
        if (row.gameObject.FindChild(label)?.GetComponent<Label>() is { } l) l.text = text;
    }
}
