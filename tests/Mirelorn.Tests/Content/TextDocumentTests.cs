using System.Xml.Linq;

namespace Mirelorn.Tests.Content;

// Checks the delivered text and dialogue documents as files, the way the loaders read them.
public class TextDocumentTests
{
    private const string LanguageFile = "LanguageData.xml";
    private const string StoryFile = "StoryDialogue.xml";
    private const string PrincessEventFile = "PrincessEventDialogue.xml";

    // Speaker slots of both dialogue scenes: princess, hero, narrator.
    private const int SpeakerSlots = 3;

    // Every key that code looks up rather than a scene caption.
    private static readonly int[] CodeKeys =
    [
        .. Enumerable.Range(0, 15),        // hero and monster names
        62,                                // update notice
        .. Enumerable.Range(76, 15),       // princess letters and princess event lines
        100, 101, 102, 103, 104,           // backup screen
        108, 109, 110, 111, 112, 113,      // stage groups and dungeon descriptions
        116, 117, 118,                     // battle judgments
        126, 127, 128,                     // start-up loading label
        .. Enumerable.Range(129, 10),      // story lines
        140, 141, 142,                     // daily achievements, shared warning
        .. Enumerable.Range(146, 15),      // restore log, dungeon locks, backup logs, reminder, free rubies
        163, 164,                          // gold packs
        75, 220,                           // the battle's questions before leaving
        .. Enumerable.Range(214, 5),       // skills in plain words
        222, 223,                          // the battle's right and missed counts
        .. Enumerable.Range(224, 4),       // the first battle's guide
        228,                               // the title once ready
    ];

    private static readonly Lazy<XDocument> Language = new(() => Load(LanguageFile));

    public static TheoryData<string> AllFiles => new() { LanguageFile, StoryFile, PrincessEventFile };

    public static TheoryData<int> CodeKeyCases
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var key in CodeKeys)
                data.Add(key);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Document_is_well_formed_utf8_with_rows_root(string file)
    {
        var doc = Load(file);

        Assert.Equal("utf-8", doc.Declaration?.Encoding, ignoreCase: true);
        Assert.Equal("rows", doc.Root!.Name.LocalName);
    }

    [Fact]
    public void Language_elements_are_unique_canonical_TRANS_names_with_English_text()
    {
        var names = Language.Value.Root!.Elements().Select(e => e.Name.LocalName).ToList();

        // The loader builds "TRANS_" + n, so "TRANS_07" or a stray element would never be read.
        Assert.All(names, n => Assert.Matches(@"^TRANS_(0|[1-9][0-9]*)$", n));
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.All(Language.Value.Root.Elements(), e =>
            Assert.False(string.IsNullOrWhiteSpace((string?)e.Attribute("English")), e.Name.LocalName));
    }

    [Theory]
    [MemberData(nameof(CodeKeyCases))]
    public void Key_looked_up_by_code_has_English_text(int key)
    {
        Assert.False(string.IsNullOrWhiteSpace(Text(key)), $"TRANS_{key} is missing or empty");
    }

    [Theory]
    [InlineData(StoryFile, 10, 128)]
    [InlineData(PrincessEventFile, 12, 78)]
    public void Dialogue_has_one_line_per_number_in_a_known_slot_with_existing_text(string file, int lines, int keyOffset)
    {
        var elements = Load(file).Root!.Elements().ToList();

        var expected = Enumerable.Range(1, lines).Select(n => $"Dialog_{n}");
        Assert.Equal(expected.Order(), elements.Select(e => e.Name.LocalName).Order());

        foreach (var e in elements)
        {
            var n = int.Parse(e.Name.LocalName["Dialog_".Length..]);
            Assert.True(int.TryParse((string?)e.Attribute("Dir"), out var dir), $"{e.Name} has no decimal Dir");
            Assert.InRange(dir, 0, SpeakerSlots - 1);
            Assert.False(string.IsNullOrWhiteSpace(Text(n + keyOffset)), $"{e.Name} needs TRANS_{n + keyOffset}");
        }
    }

    [Fact]
    public void Dungeon_lock_warnings_name_the_stage_buttons_that_open_them()
    {
        // Dungeons open after stages 30, 62, 90 and 130, whose buttons read one higher.
        int[] shownStage = [31, 63, 91, 131];
        for (var k = 0; k < 4; k++)
            Assert.Matches($@"\b{shownStage[k]}\b", Text(147 + k));
    }

    [Fact]
    public void Backup_date_prefix_leaves_a_gap_before_the_appended_date()
    {
        // The date is appended with no separator of its own.
        var prefix = Text(103);
        Assert.True(prefix.Length > 0 && char.IsWhiteSpace(prefix[^1]), $"\"{prefix}\" runs into the date");
    }

    [Fact]
    public void The_named_text_ids_were_made_from_the_document_as_it_stands()
    {
        // tools/text/text_ids.py records a digest of every key and text; a text added or changed
        // without running it again would leave a name pointing at the wrong words.
        using var sha = System.Security.Cryptography.SHA256.Create();
        var lines = Language.Value.Root!.Elements()
            .Select(e => (Match: System.Text.RegularExpressions.Regex.Match(e.Name.LocalName, @"^TRANS_(\d+)$"), Text: (string?)e.Attribute("English") ?? ""))
            .Where(x => x.Match.Success)
            .Select(x => (N: int.Parse(x.Match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), x.Text))
            .OrderBy(x => x.N)
            .Select(x => $"{x.N}\t{x.Text}\n");
        var digest = Convert.ToHexStringLower(sha.ComputeHash(System.Text.Encoding.UTF8.GetBytes(string.Concat(lines))));
        Assert.True(digest == Mirelorn.Core.TextId.Source, "the text names are out of step with LanguageData.xml: run tools/text/text_ids.py");
    }

    [Fact]
    public void Key_table_lists_every_key_with_the_document_text()
    {
        // TEXT_KEYS.md is what scene builders and translators read; a stale row misleads both.
        var lines = File.ReadAllLines(Path.Combine(RepoRoot(), "src", "Mirelorn", "assets", "data", "TEXT_KEYS.md"));
        var rows = lines
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| TRANS_(\d+) \| .* \| (.*) \|$"))
            .Where(m => m.Success)
            .ToDictionary(m => int.Parse(m.Groups[1].Value), m => m.Groups[2].Value);
        var texts = Language.Value.Root!.Elements()
            .ToDictionary(e => int.Parse(e.Name.LocalName["TRANS_".Length..]), e => (string?)e.Attribute("English") ?? "");

        Assert.Equal(texts.Keys.Order(), rows.Keys.Order());
        var last = texts.Keys.Max();
        Assert.Equal(Enumerable.Range(0, last + 1), texts.Keys.Order());
        Assert.Contains(lines, l => l.Contains($"Keys run from 0 to {last} without gaps", StringComparison.Ordinal));
        // ↵ stands for a line break, a closing " ·" for the trailing space the table cannot show
        var stale = texts
            .Where(t => rows[t.Key].Replace("↵", "\n").Replace(" ·", " ") != t.Value)
            .Select(t => $"TRANS_{t.Key}: table \"{rows[t.Key]}\", document \"{t.Value}\"");
        Assert.Empty(stale);
    }

    private static string Text(int key) =>
        (string?)Language.Value.Root!.Element($"TRANS_{key}")?.Attribute("English") ?? "";

    private static XDocument Load(string file) =>
        XDocument.Load(Path.Combine(RepoRoot(), "src", "Mirelorn", "assets", "data", file));

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mirelorn.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No folder above the test output holds Mirelorn.slnx");
    }
}
