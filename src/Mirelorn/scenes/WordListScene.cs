using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Scenes;

/// <summary>
/// Every word of the vocabulary, ten to a page, each with its speaker: the place to see that every
/// glyph renders and to hear every recording.
/// </summary>
public static class WordListScene
{
    public const string Name = "WordList";

    static readonly Rgba RowColor = Rgba.Hex("26335C");
    static readonly Rgba Muted = Rgba.Hex("8E9CCB");
    static readonly Rgba Reading = Rgba.Hex("9FD3FF");
    static readonly Rgba Divider = Rgba.Hex("3A4B80");

    public static void Create()
    {
        Build.SharedManagers();
        Build.Object("WordDataLoad").AddComponent<WordDataLoad>();

        var bg = Build.Backdrop("Panel_WordList", Rgba.Hex("2E3F7A"), Build.NightDeep);

        var header = Build.Panel("Panel_Header", bg, 0, 572, 696, 112);
        Build.Picture("Image_Books", header, "icon_books", -290, 0, 72, 72);
        Build.Text("Label_Title", header, -40, 14, 400, 52, "Word list", 40, Build.Gold, bold: true, align: TextAlign.Left);
        Build.Text("Label_Subtitle", header, -40, -28, 400, 32, "Tap a speaker to hear the word", 22, Muted, align: TextAlign.Left);

        var view = new WordListView
        {
            Rows = Enumerable.Range(0, WordListPage.RowsPerPage).Select(k => Row(bg, k, 452 - k * 100)).ToArray(),
        };
        var footer = Build.Panel("Panel_Footer", bg, 0, -578, 696, 100);
        view.Prev = Build.Button("Bn_PrevPage", footer, -236, 0, 200, 72, "← Prev", textSize: 28);
        view.PageLabel = Build.Text("Label_Page", footer, 0, 0, 260, 44, "", 24, bold: true);
        view.Next = Build.Button("Bn_NextPage", footer, 236, 0, 200, 72, "Next →", Build.Green.Shade(0.8f), textSize: 28);

        bg.AddComponent<WordListPage>(p => p.view = view);
    }

    /// <summary>One row: number, the word large with its pronunciation under it, the definition, a speaker.</summary>
    static WordListRow Row(SceneObject parent, int k, float y)
    {
        var row = Build.Panel("WordStats_" + k, parent, 0, y, 696, 92, RowColor, 20);
        row.AddComponent<AudioSource>();
        var r = new WordListRow { Word = row.AddComponent<WordStats>(s => s._indexNum = k) };

        r.Number = Build.Text("Label_Num", row, -318, 0, 48, 32, "", 20, Muted, align: TextAlign.Right);
        r.Text = Build.Text("Label_Word", row, -122, 14, 316, 58, "", 44, align: TextAlign.Left);
        r.Pronunciation = Build.Text("Label_Pronunciation", row, -122, -28, 316, 32, "", 26, Reading, align: TextAlign.Left);
        Build.Object("Image_Divider", row, 6, 0, 2, 60).AddComponent<Image>(i => { i.color = Divider; i.raycastBlock = false; });
        r.Definition = Build.Text("Label_Definition", row, 140, 0, 236, 84, "", 26, align: TextAlign.Left);

        var speak = Build.Button("Bn_SpeakWord", row, 304, 0, 68, 68, "", Build.SlateLight);
        Build.Picture("Image_Speaker", speak.gameObject, "icon_speaker_high_volume", 0, 0, 44, 44);
        speak.OnClick(r.Word.SpeakWord);
        return r;
    }
}
