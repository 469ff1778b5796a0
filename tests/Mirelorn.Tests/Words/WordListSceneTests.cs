using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class WordListSceneTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The word list on an empty profile: it falls back to the delivered words.</summary>
    GameHost StartList()
    {
        var host = _game.Start(WordListScene.Name);
        host.Step();
        host.Step();
        return host;
    }

    static string Row(GameHost host, int k, string label) =>
        host.Engine.Find("WordStats_" + k)!.FindChild(label)!.GetComponent<Label>()!.text;

    static Button Bn(GameHost host, string name) => host.Engine.Find(name)!.GetComponent<Button>()!;

    /// <summary>Each shown row's word number and texts, against the database.</summary>
    static void AssertRowsShow(GameHost host, int first, int count)
    {
        var w = WordDataLoad._wordDataLoad!;
        for (int k = 0; k < WordListPage.RowsPerPage; k++)
        {
            var row = host.Engine.Find("WordStats_" + k);
            if (k >= count) { Assert.Null(row); continue; }
            int n = first + k;
            Assert.Equal(n, row!.GetComponent<WordStats>()!._wordNum);
            Assert.Equal((w.Word(n), w.Pronunciation(n), w.Definition(n), (n + 1).ToString()),
                (Row(host, k, "Label_Word"), Row(host, k, "Label_Pronunciation"), Row(host, k, "Label_Definition"), Row(host, k, "Label_Num")));
        }
    }

    [Fact]
    public void The_list_pages_through_all_655_words_ten_at_a_time()
    {
        var host = StartList();
        Assert.Equal(655, WordDataLoad._wordDataLoad!._wordDataDbEn.Count);
        Assert.Equal(("おはよう", "[ohayō]", "good morning"), (Row(host, 0, "Label_Word"), Row(host, 0, "Label_Pronunciation"), Row(host, 0, "Label_Definition")));
        AssertRowsShow(host, 0, 10);
        Assert.Equal("Words 1–10 of 655", host.LabelText("Label_Page"));
        Assert.False(Bn(host, "Bn_PrevPage").interactable);

        Assert.True(host.Tap("Bn_NextPage"));
        host.Step();
        AssertRowsShow(host, 10, 10);
        Assert.Equal("Words 11–20 of 655", host.LabelText("Label_Page"));
        Assert.True(Bn(host, "Bn_PrevPage").interactable);

        Input.InjectKey(Key.Left);
        host.Step();
        Assert.Equal("Words 1–10 of 655", host.LabelText("Label_Page"));
        Input.InjectKey(Key.Right);
        host.Step();
        Assert.Equal("Words 11–20 of 655", host.LabelText("Label_Page"));

        for (int i = 0; i < 70; i++) host.Tap("Bn_NextPage");
        host.Step();
        Assert.Equal("Words 651–655 of 655", host.LabelText("Label_Page"));
        AssertRowsShow(host, 650, 5);
        Assert.False(Bn(host, "Bn_NextPage").interactable);

        host.Tap("Bn_PrevPage");
        host.Step();
        AssertRowsShow(host, 640, 10);
    }

    [Fact]
    public void A_rows_speaker_speaks_the_word_it_shows()
    {
        var host = StartList();
        host.Tap("Bn_NextPage");
        host.Step();

        host.Engine.Find("WordStats_3")!.FindChild("Bn_SpeakWord")!.GetComponent<Button>()!.Press();

        Assert.Equal(["WordAudio_0/WordAudio_13"], ((SilentAudio)Audio.Backend).Played);
    }
}
