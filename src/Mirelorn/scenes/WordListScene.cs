using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>
/// Every word of the vocabulary, eight to a page, each with its kana, its speaker, how well the player
/// knows it and when it comes back for review; reached from the lobby, and back.
/// </summary>
public static class WordListScene
{
    public const string Name = "WordList";

    static readonly Rgba RowColor = Rgba.Hex("26335C");
    static readonly Rgba Muted = Rgba.Hex("8E9CCB");
    static readonly Rgba Divider = Rgba.Hex("3A4B80");
    const float RowH = 110, RowStep = 118;

    public static void Create()
    {
        Build.SharedManagers();
        Build.Object("WordDataLoad").AddComponent<WordDataLoad>();

        var bg = Build.Backdrop("Panel_WordList", Rgba.Hex("2E3F7A"), Build.NightDeep);

        var header = Build.Panel("Panel_Header", bg, 0, 572, 696, 112);
        Build.Picture("Image_Books", header, "icon_books", -290, 0, 72, 72);
        Build.Caption("Label_Title", header, -60, 18, 360, 52, TextId.WordList, 40, Build.Gold, bold: true).align = TextAlign.Left;
        Build.Caption("Label_Subtitle", header, -60, -26, 360, 32, TextId.HowWellYouKnowEach, 20, Muted).align = TextAlign.Left;
        var back = Build.Button("Bn_Back", header, 266, 0, 140, 72, "", Build.SlateLight, 26, 29);
        back.OnClick(() => Engine.Current.LoadScene(IntroScene.Name));

        var view = new WordListView
        {
            Rows = Enumerable.Range(0, WordListPage.RowsPerPage).Select(k => Row(bg, k, 457 - k * RowStep)).ToArray(),
        };
        // Above the banner, which stays along the bottom edge when the list is opened from the lobby.
        var footer = Build.Panel("Panel_Footer", bg, 0, -480, 696, 100);
        view.Prev = Build.Button("Bn_PrevPage", footer, -236, 0, 200, 72, "← Prev", textSize: 28);
        view.PageLabel = Build.Text("Label_Page", footer, 0, 0, 260, 44, "", 24, bold: true);
        view.Next = Build.Button("Bn_NextPage", footer, 236, 0, 200, 72, "Next →", Build.Green.Shade(0.8f), textSize: 28);

        bg.AddComponent<WordListPage>(p => p.view = view);
    }

    /// <summary>
    /// One row: its number; the word large, its kana and romanization under it; the definition, the
    /// word's strength and its next review; a speaker.
    /// </summary>
    static WordListRow Row(SceneObject parent, int k, float y)
    {
        var row = Build.Panel("WordStats_" + k, parent, 0, y, 696, RowH, RowColor, 20);
        row.AddComponent<AudioSource>();
        var r = new WordListRow { Word = row.AddComponent<WordStats>(s => s._indexNum = k) };

        r.Number = Build.Text("Label_Num", row, -322, 0, 40, 32, "", 20, Muted, align: TextAlign.Right);
        r.Text = Build.Text("Label_Word", row, -130, 22, 332, 58, "", 44, align: TextAlign.Left);
        r.Kana = Build.Text("Label_Kana", row, -196, -28, 200, 34, "", 24, Build.Kana, align: TextAlign.Left);
        r.Pronunciation = Build.Text("Label_Pronunciation", row, 0, -28, 200, 34, "", 24, Build.Gold, align: TextAlign.Left);
        foreach (var l in new[] { r.Text, r.Kana, r.Pronunciation }) l.wrap = false;
        Build.Object("Image_Divider", row, 48, 0, 2, 96).AddComponent<Image>(i => { i.color = Divider; i.raycastBlock = false; });
        r.Definition = Build.Text("Label_Definition", row, 164, 26, 212, 58, "", 22, align: TextAlign.Left);
        r.Strength = Build.Text("Label_Strength", row, 164, -16, 212, 26, "", 20, bold: true, align: TextAlign.Left);
        r.NextReview = Build.Text("Label_NextReview", row, 164, -41, 212, 24, "", 19, Build.TextColor.WithAlpha(0.7f), align: TextAlign.Left);

        var speak = Build.Button("Bn_SpeakWord", row, 312, 0, 60, 60, "", Build.SlateLight);
        Build.Picture("Image_Speaker", speak.gameObject, "icon_speaker_high_volume", 0, 0, 40, 40);
        speak.OnClick(r.Word.SpeakWord);
        return r;
    }
}
