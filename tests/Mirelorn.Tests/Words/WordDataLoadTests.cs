/*
 * Checks WordDataLoad, the scene component that turns the profile's stored word document into
 * lookup tables and falls back to the delivered document when the stored one is unusable.
 * StartWith runs the game with a scene holding just that component, writes the document into the
 * profile and steps one frame, in which the tables are built. Tests then reach the component
 * through its static field. Expected parses the same document independently and Tables brings the
 * component's two tables into the same shape, so the two can be compared directly.
 */
using System.Xml.Linq;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class WordDataLoadTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    static string Delivered => Assets.ReadText("data/WordData.xml");

    /// <summary>The delivered words with WORD_0 changed, so that tables built from it differ from the delivered ones.</summary>
    static string Marked => Edit(Delivered, root => root.Element("WORD_0")!.SetAttributeValue("Japanese", "壱"));

    /// <summary>
    /// Converting an XDocument to text leaves out its declaration, so it is put back by hand.
    /// </summary>
    static string Edit(string document, Action<XElement> change)
    {
        var doc = XDocument.Parse(document);
        change(doc.Root!);
        return doc.Declaration + "\n" + doc.Root;
    }

    /// <summary>What the tables must hold, read independently: number → (word + pronunciation, definition).</summary>
    static SortedDictionary<int, (string en, string kr)> Expected(string document, string definition = "English")
    {
        var result = new SortedDictionary<int, (string, string)>();
        foreach (var e in XDocument.Parse(document).Root!.Elements())
        {
            var name = e.Name.LocalName;
            // The name is rebuilt from the number to reject look-alikes: WORD_07 parses as 7, but
            // "WORD_7" is not its name. Numbers from 655 up are outside the vocabulary.
            if (!name.StartsWith("WORD_") || !int.TryParse(name[5..], out int n) || name != "WORD_" + n || n >= 655) continue;
            result[n] = ((string)e.Attribute("Japanese")! + (string)e.Attribute("Pronunciation")!, (string)e.Attribute(definition)!);
        }
        return result;
    }

    /// <summary>
    /// Takes the keys of both tables and puts "?" where one lacks an entry, so a word present in
    /// only one table shows up as a difference.
    /// </summary>
    static SortedDictionary<int, (string en, string kr)> Tables(WordDataLoad w) =>
        new(w._wordDataDbEn.Keys.Union(w._wordDataDbKr.Keys)
            .ToDictionary(i => i, i => (w._wordDataDbEn.GetValueOrDefault(i, "?"), w._wordDataDbKr.GetValueOrDefault(i, "?"))));

    static void Scene() => Build.Object("WordDataLoad").AddComponent<WordDataLoad>();

    /// <summary>A scene with only the word database, built from <paramref name="stored"/> as the profile's word data.</summary>
    GameHost StartWith(string? stored, Action<ProfileStore>? profile = null)
    {
        // The profile is open once Start returns, and the component reads it during the first
        // step, so stored words and other settings must be written between the two. Null leaves
        // the word data unset, while an empty string is stored as such.
        var host = _game.Start("Words", extraScenes: e => { e.RegisterScene("Words", Scene); e.RegisterScene("Words2", Scene); });
        if (stored != null) host.Profile.SetString("WordData", stored);
        profile?.Invoke(host.Profile);
        host.Step();
        return host;
    }

    [Fact]
    public void Every_word_is_its_text_followed_directly_by_its_pronunciation_and_has_its_definition()
    {
        StartWith(Delivered);
        var w = WordDataLoad._wordDataLoad!;
        var expected = Expected(Delivered);

        // This is the number of words, one more than the last number, 654.
        Assert.Equal(655, w._lastTextIdNum);
        Assert.Equal(["Japanese", "English"], w._language);
        Assert.Equal(Enumerable.Range(0, 655), w._wordDataDbEn.Keys);
        Assert.Equal(Enumerable.Range(0, 655), w._wordDataDbKr.Keys);
        Assert.DoesNotContain(Enumerable.Range(0, 655), i => w._wordDataDbEn[i] != expected[i].en || w._wordDataDbKr[i] != expected[i].kr);
        // The delivered words are also the fallback, so the tables would look the same had the
        // stored document been refused; only the log tells the two apart.
        Assert.False(Log.Contains("word data unusable"));

        // The helpers split an entry at its first "[".
        Assert.Equal(("一万", "[ichiman]", "ten thousand"), (w.Word(157), w.Pronunciation(157), w.Definition(157)));
        Assert.DoesNotContain(Enumerable.Range(0, 655), i => w.Word(i) + w.Pronunciation(i) != w._wordDataDbEn[i] || !w.Pronunciation(i).StartsWith('['));
        // Numbers on either side of 0 to 654 give empty text, not an exception.
        Assert.Equal(("", "", ""), (w.Word(655), w.Pronunciation(-1), w.Definition(655)));

        // the kana, the stage's theme and whether the romanization would give the answer away
        Assert.Equal(("友達", "ともだち", "me and you", false), (w.Word(19), w.Reading(19), w.Theme(19), w.HidesRomaji(19)));
        Assert.Equal(("コーヒー", "[kōhī]", true), (w.Word(73), w.Pronunciation(73), w.HidesRomaji(73)));
        // Integer division finds the first word of the stage: 73 / 5 * 5 is 70, and word 73 must
        // have the theme of word 70.
        Assert.DoesNotContain(Enumerable.Range(0, 655), i => w.Reading(i).Length == 0 || w.Theme(i) != w.Theme(i / 5 * 5));
        Assert.Equal(("", "", false), (w.Reading(655), w.Theme(-1), w.HidesRomaji(655)));
    }

    [Fact]
    public void A_word_without_kana_theme_or_flag_is_still_a_word()
    {
        // older published documents carry none of the three
        var document = Edit(Delivered, r => r.Element("WORD_73")!.Attributes().Where(a => a.Name.LocalName is "Reading" or "Theme" or "HideRomaji").Remove());
        // Problem returns null for a usable document and a reason otherwise.
        Assert.Null(WordDocument.Problem(document));
        StartWith(document);
        var w = WordDataLoad._wordDataLoad!;
        Assert.False(Log.Contains("word data unusable"));
        Assert.Equal(("コーヒー", "", "", false), (w.Word(73), w.Reading(73), w.Theme(73), w.HidesRomaji(73)));
        // The neighbour keeps its kana, so only the word that lacks them is affected.
        Assert.Equal("ジュース", w.Reading(74));
    }

    /// <summary>
    /// Each document is made from Marked, so word 0 reads 壱 only if the stored document was used
    /// and not the delivered one.
    /// </summary>
    public static TheoryData<string, string> SameWords => new()
    {
        { "extra words from 655 up", Edit(Marked, r => { for (int n = 655; n < 700; n++) r.Add(new XElement("WORD_" + n, new XAttribute("Japanese", "余"), new XAttribute("Pronunciation", "[yo]"), new XAttribute("English", "extra"))); }) },
        { "words in reverse order", Edit(Marked, r => r.ReplaceNodes(r.Elements().Reverse().ToList())) },
        { "other attributes, content, comments, foreign and look-alike elements", Edit(Marked, r =>
            {
                r.Element("WORD_1")!.SetAttributeValue("Korean", "둘");
                r.Element("WORD_2")!.Add(new XElement("note", "ignored"), "text");
                r.AddFirst(new XComment("words"), new XElement("header", new XAttribute("Japanese", "x")));
                // Were this taken for word 7, the tables would hold the fake or the document would
                // count as having a word twice.
                r.Add(new XElement("WORD_07", new XAttribute("Japanese", "偽"), new XAttribute("Pronunciation", "[nise]"), new XAttribute("English", "fake")));
            }) },
    };

    [Theory]
    [MemberData(nameof(SameWords))]
    public void What_the_document_format_ignores_does_not_change_the_tables(string what, string document)
    {
        Assert.Null(WordDocument.Problem(document));
        StartWith(document);
        var w = WordDataLoad._wordDataLoad!;
        Assert.False(Log.Contains("word data unusable"), what);
        Assert.Equal(Expected(Marked), Tables(w));
        Assert.Equal("壱[ohayō]", w._wordDataDbEn[0]);
    }

    [Theory]
    [InlineData("Swahili", null, "English")]
    [InlineData("English", null, "English")]
    [InlineData("Swahili", "Test", "Test")]  // a choice already in the profile stands, whatever the device
    public void The_definition_language_comes_from_the_profile_or_else_from_a_supported_system_language(string system, string? stored, string used)
    {
        // Replaces the English set by TestGame, and must come before the first step, when the
        // language is chosen. Swahili is not supported, so English is used.
        Device.SystemLanguage = system;
        // Every word also carries a "Test" definition, so the table shows which language was read.
        var document = Edit(Delivered, r => { foreach (var e in r.Elements()) e.SetAttributeValue("Test", "T:" + (string?)e.Attribute("English")); });
        var host = StartWith(document, p => { if (stored != null) p.SetString("DefinitionLanguage", stored); });
        var w = WordDataLoad._wordDataLoad!;

        // The language in use is also found in the profile afterwards, even when none was stored
        // before.
        Assert.Equal(used, host.Profile.GetString("DefinitionLanguage"));
        Assert.Equal(used, w._language[1]);
        // The second table holds definitions in the chosen language, whatever that is.
        Assert.Equal(used == "Test" ? "T:good morning" : "good morning", w._wordDataDbKr[0]);
        Assert.Equal(655, w._wordDataDbKr.Count);
    }

    [Fact]
    public void Stage_ranges_are_kept_as_first_registered_and_later_registrations_change_nothing()
    {
        StartWith(Delivered);
        var w = WordDataLoad._wordDataLoad!;
        w.InputWordMinInStage(0, 0);
        w.InputWordMaxInStage(0, 4);
        w.InputWordMinInStage(100000, 0);
        w.InputWordMaxInStage(100000, 154);
        // Once this flag is set, registrations are ignored both for a known key, so 0 keeps 0 to 4
        // and not 50 to 54, and for a new one, so key 1 never appears.
        w._allStageMinMaxWordInputEnd = true;

        w.InputWordMinInStage(0, 50);
        w.InputWordMaxInStage(0, 54);
        w.InputWordMinInStage(1, 5);
        w.InputWordMaxInStage(1, 9);

        Assert.Equal(new Dictionary<int, int> { [0] = 0, [100000] = 0 }, w._wordDataMin);
        Assert.Equal(new Dictionary<int, int> { [0] = 4, [100000] = 154 }, w._wordDataMax);
    }

    [Fact]
    public void A_second_database_arriving_with_a_later_scene_removes_itself_and_the_first_keeps_its_tables()
    {
        var host = StartWith(Delivered);
        var first = WordDataLoad._wordDataLoad!;
        first.InputWordMinInStage(3, 15);
        // Changed after the first load, so a second component that rebuilt the tables would be
        // caught by word 0.
        host.Profile.SetString("WordData", Marked);

        host.Engine.LoadScene("Words2");
        // Two frames give the scene change and the removal of the second object time to happen
        // before the checks.
        host.Step();
        host.Step();

        Assert.Same(first, WordDataLoad._wordDataLoad);
        Assert.True(first.IsAlive);
        Assert.Equal(Expected(Delivered), Tables(first));
        // The registered stage range survives the scene change along with the words.
        Assert.Equal(15, first._wordDataMin[3]);
        // Destroyed objects are filtered out, so one that is still listed does not count as a
        // second database.
        Assert.Single(host.Engine.AllObjects(), o => o.name == "WordDataLoad" && !o.IsDestroyed);
    }

    /// <summary>
    /// Those made from Marked carry the changed word 0, so even a partly read document would differ
    /// from the delivered tables. Each row breaks one rule: readable XML, the root's name, a
    /// pronunciation and a definition for each word, no gap and no duplicate.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "nothing stored", "" },
        { "not XML", "WordData? not today" },
        { "cut short", Marked[..(Marked.Length / 2)] },
        { "another root", Marked.Replace("<rows>", "<words>").Replace("</rows>", "</words>") },
        { "a word without pronunciation", Edit(Marked, r => r.Element("WORD_3")!.Attribute("Pronunciation")!.Remove()) },
        { "a word without definition", Edit(Marked, r => r.Element("WORD_200")!.Attribute("English")!.Remove()) },
        { "the last word missing", Edit(Marked, r => r.Element("WORD_654")!.Remove()) },
        { "a word twice", Edit(Marked, r => r.Add(new XElement(r.Element("WORD_5")!))) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_stored_words_give_way_to_the_delivered_ones_and_stay_stored(string what, string stored)
    {
        Assert.NotNull(WordDocument.Problem(stored));
        var host = StartWith(stored);
        var w = WordDataLoad._wordDataLoad!;

        Assert.Equal(Expected(Delivered), Tables(w));
        // The refused text is not overwritten with the delivered words; the fallback affects only
        // the tables in memory.
        Assert.Equal(stored, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains("Stored word data unusable"), what);
    }
}
