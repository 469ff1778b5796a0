using System.Text.RegularExpressions;
using System.Xml.Linq;
using Mirelorn.Core;

namespace Mirelorn.Tests.Content;

/// <summary>
/// Checks the word document delivered with the game. Each check lists every offending word at once,
/// so one run shows all that needs fixing in the vocabulary tables.
/// </summary>
public partial class WordDocumentTests
{
    private const int WordCount = 655;
    private static readonly string[] Attributes = ["Japanese", "Pronunciation", "English", "Reading"];

    private static readonly Lazy<List<Word>> AllWords = new(Load);

    private sealed record Word(int Number, XElement Element)
    {
        public string Get(string name) => Element.Attribute(name)?.Value ?? "";
        public override string ToString() => $"WORD_{Number} {Get("Japanese")}";
    }

    [GeneratedRegex("^WORD_(0|[1-9][0-9]*)$")]
    private static partial Regex WordName();

    [Fact]
    public void EveryWordNumberHasExactlyOneElement()
    {
        var root = XDocument.Load(DocumentPath()).Root!;
        var problems = new List<string>();
        if (root.Name.LocalName != "rows")
            problems.Add($"root element is <{root.Name.LocalName}>, not <rows>");

        var counts = new int[WordCount];
        foreach (var e in root.Elements())
        {
            var m = WordName().Match(e.Name.LocalName);
            if (!m.Success || !int.TryParse(m.Groups[1].Value, out var n) || n >= WordCount)
                problems.Add($"unexpected element <{e.Name.LocalName}>");
            else
                counts[n]++;
        }
        var missing = Enumerable.Range(0, WordCount).Where(n => counts[n] == 0).ToList();
        if (missing.Count > 0)
            problems.Add($"missing: {Ranges(missing)}");
        problems.AddRange(Enumerable.Range(0, WordCount)
            .Where(n => counts[n] > 1)
            .Select(n => $"WORD_{n} occurs {counts[n]} times"));

        AssertNone("word elements", problems);
    }

    [Fact]
    public void EveryWordHasItsFourAttributes()
    {
        var problems = AllWords.Value
            .SelectMany(w => Attributes
                .Where(a => string.IsNullOrWhiteSpace(w.Get(a)))
                .Select(a => $"{w}: {a} missing or empty"));
        AssertNone("missing attributes", problems);
    }

    [Fact]
    public void WordAndPronunciationSplitAtTheBracket()
    {
        // The game stores word + pronunciation as one text and splits it at the first "[".
        var problems = new List<string>();
        foreach (var w in AllWords.Value)
        {
            var word = w.Get("Japanese");
            var pron = w.Get("Pronunciation");
            if (word.Contains('['))
                problems.Add($"{w}: \"[\" in the word");
            if (!pron.StartsWith('[') || !pron.EndsWith(']') || pron.LastIndexOf('[') != 0)
                problems.Add($"{w}: pronunciation \"{pron}\" is not one [...]");
        }
        AssertNone("bracket problems", problems);
    }

    [Fact]
    public void NoJapaneseWordTwice()
    {
        var problems = AllWords.Value
            .GroupBy(w => w.Get("Japanese"))
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: WORD_{string.Join(", WORD_", g.Select(w => w.Number))}");
        AssertNone("repeated words", problems);
    }

    [Fact]
    public void RomanizationSpellsTheReading()
    {
        var problems = new List<string>();
        foreach (var w in AllWords.Value)
        {
            var reading = w.Get("Reading");
            var romaji = w.Get("Pronunciation").Trim('[', ']');
            try
            {
                if (!KanaRomanizer.Matches(reading, romaji))
                    problems.Add($"{w} ({reading}): \"{romaji}\", expected \"{KanaRomanizer.ToHepburn(reading)}\"");
            }
            catch (ArgumentException e)
            {
                problems.Add($"{w}: reading \"{reading}\": {e.Message}");
            }
        }
        AssertNone("romanizations that do not fit the reading", problems);
    }

    [Fact]
    public void AnswerOptionsHaveFourDifferentDefinitions()
    {
        var english = AllWords.Value
            .GroupBy(w => w.Number)
            .ToDictionary(g => g.Key, g => g.First().Get("English"));
        var problems = new List<string>();
        foreach (var (k, options) in english.Keys.Order().SelectMany(k => Questions(k).Select(o => (k, o))))
        {
            if (!options.All(english.ContainsKey))
                continue; // the element check reports the gap
            var texts = options.Select(o => english[o]).ToList();
            if (texts.Distinct(StringComparer.OrdinalIgnoreCase).Count() < 4)
                problems.Add($"WORD_{k}: {string.Join(" | ", options.Select(o => $"{o} \"{english[o]}\""))}");
        }
        AssertNone("questions with repeated answer texts", problems);
    }

    [Fact]
    public void AnswerOptionsDoNotShareAHeadWord()
    {
        // "to give (humble)" beside "to give me (honorific)": the brackets do not tell them apart
        var words = AllWords.Value.GroupBy(w => w.Number).ToDictionary(g => g.Key, g => g.First());
        var problems = new HashSet<string>();
        foreach (var question in words.Keys.Order().SelectMany(Questions))
        {
            var options = question.Where(words.ContainsKey).ToList();
            for (var i = 0; i < options.Count; i++)
            {
                for (var j = i + 1; j < options.Count; j++)
                {
                    var (a, b) = (words[Math.Min(options[i], options[j])], words[Math.Max(options[i], options[j])]);
                    var shared = HeadWords(a.Get("English")).Intersect(HeadWords(b.Get("English"))).FirstOrDefault();
                    if (shared != null)
                        problems.Add($"{a} \"{a.Get("English")}\" and {b} \"{b.Get("English")}\" share \"{shared}\"");
                }
            }
        }
        AssertNone("pairs of options with one head word", problems);
    }

    [Theory]
    [InlineData("to give (humble)", "give")]
    [InlineData("to give me (honorific)", "give")]
    [InlineData("to get dirty", "dirty")]
    [InlineData("a cold (illness)", "cold")]
    [InlineData("senior (school, work)", "senior")]
    [InlineData("that one (near you)", "that one")]
    public void HeadWordIsTheVerbOrThePhrase(string english, string head) =>
        Assert.Contains(head, HeadWords(english));

    [Fact]
    public void RomanizationDoesNotGiveTheAnswerAway()
    {
        // a loanword such as ピアノ [piano] "piano" is answered by reading the romanization
        var problems = AllWords.Value
            .Where(w =>
            {
                var romaji = PlainLatin(w.Get("Pronunciation"));
                var english = PlainLatin(Regex.Replace(w.Get("English"), @"\([^)]*\)", " "));
                return english.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(romaji)
                    || english.Replace(" ", "") == romaji;
            })
            .Select(w => $"{w} {w.Get("Pronunciation")}: \"{w.Get("English")}\"");
        AssertNone("romanizations that spell the answer", problems);
    }

    [Theory]
    [InlineData("がっこう", "gakkō")]
    [InlineData("きんようび", "kin'yōbi")]
    [InlineData("まっちゃ", "matcha")]
    [InlineData("おにいさん", "oniisan")]
    [InlineData("せんせい", "sensei")]
    [InlineData("ぎゅうにゅう", "gyūnyū")]
    [InlineData("コーヒー", "kōhī")]
    [InlineData("ティッシュ", "tisshu")]
    [InlineData("けしゴム", "keshigomu")]
    public void ConverterGivesModifiedHepburn(string reading, string expected) =>
        Assert.Equal(expected, KanaRomanizer.ToHepburn(reading));

    [Theory]
    [InlineData("がっこう", "gakkou", true)]
    [InlineData("おおきい", "ookii", true)]
    [InlineData("おおきい", "oukii", false)] // おお is never "ou"
    [InlineData("おねえさん", "oneesan", true)]
    [InlineData("せんせい", "sensē", false)]
    [InlineData("きんようび", "kinyōbi", true)]
    [InlineData("てんいん", "tenin", true)]
    [InlineData("しんぶん", "shimbun", false)]
    [InlineData("まっちゃ", "maccha", false)]
    [InlineData("きよう", "kyō", false)] // large よ is its own sound
    [InlineData("みずうみ", "mizuumi", true)]
    [InlineData("コーヒー", "koohii", true)]
    [InlineData("コーヒー", "kohi", false)]
    [InlineData("こんにちは", "konnichiwa", true)]
    [InlineData("はは", "hawa", false)] // only a greeting's closing は is "wa"
    public void ConverterJudgesSpellings(string reading, string romaji, bool fits) =>
        Assert.Equal(fits, KanaRomanizer.Matches(reading, romaji));

    [Theory]
    [InlineData("漢字")]
    [InlineData("gakkou")]
    [InlineData("ーあ")]
    [InlineData("あっ")]
    public void ConverterRefusesWhatIsNotAReading(string reading) =>
        Assert.Throws<ArgumentException>(() => KanaRomanizer.ToHepburn(reading));

    // The question word with the options each battle that asks it offers beside it: its stage, its
    // group's dungeon and the all-words battle.
    private static IEnumerable<int[]> Questions(int k)
    {
        int stage = Enumerable.Range(0, 131).First(s => Mirelorn.Battle.SystemMgr.StageRange(s).max >= k);
        var (min, max) = Mirelorn.Battle.SystemMgr.StageRange(stage);
        int[] groupEnds = [GameSetting.Dungeon_A_LastWordNum, GameSetting.Dungeon_B_LastWordNum, GameSetting.Dungeon_C_LastWordNum, GameSetting.Dungeon_D_LastWordNum];
        int groupEnd = groupEnds.First(e => e >= k);
        int groupStart = groupEnd == groupEnds[0] ? 0 : groupEnds[Array.IndexOf(groupEnds, groupEnd) - 1] + 1;
        foreach (var (lo, hi) in new[] { (min, max), (groupStart, groupEnd), (0, WordCount - 1) })
            yield return [k, .. Mirelorn.Words.AnswerOptions.Range(lo, hi, WordCount - 1).WrongFor(k)];
    }

    // The head of each sense: the verb of "to ..." (past a light "get" or "be"), else the phrase
    // without an article. Bracketed qualifiers are left out.
    private static HashSet<string> HeadWords(string english)
    {
        var heads = new HashSet<string>();
        foreach (var sense in Regex.Replace(english, @"\([^)]*\)", " ").Split(',', ';'))
        {
            var words = sense.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            if (words.Count > 1 && words[0] == "to")
            {
                var verb = words.Skip(1).ToList();
                if (verb.Count > 1 && verb[0] is "get" or "be")
                    verb.RemoveAt(0);
                heads.Add(verb[0]);
                continue;
            }
            while (words.Count > 0 && words[0] is "a" or "an" or "the")
                words.RemoveAt(0);
            if (words.Count > 0)
                heads.Add(string.Join(' ', words));
        }
        return heads;
    }

    private static string PlainLatin(string text) =>
        new string(text.ToLowerInvariant().Normalize(System.Text.NormalizationForm.FormD)
            .Where(c => char.IsAsciiLetterOrDigit(c) || c == ' ').ToArray()).Trim();

    private static void AssertNone(string what, IEnumerable<string> problems)
    {
        var list = problems.ToList();
        if (list.Count > 0)
            Assert.Fail($"{list.Count} {what}:\n  " + string.Join("\n  ", list));
    }

    private static List<Word> Load()
    {
        var root = XDocument.Load(DocumentPath()).Root!;
        return root.Elements()
            .Select(e => (Match: WordName().Match(e.Name.LocalName), Element: e))
            .Where(x => x.Match.Success && int.TryParse(x.Match.Groups[1].Value, out var n) && n < WordCount)
            .Select(x => new Word(int.Parse(x.Match.Groups[1].Value), x.Element))
            .OrderBy(w => w.Number)
            .ToList();
    }

    private static string DocumentPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mirelorn.slnx")))
                return Path.Combine(dir.FullName, "src", "Mirelorn", "assets", "data", "WordData.xml");
        }
        throw new InvalidOperationException($"no Mirelorn.slnx above {AppContext.BaseDirectory}");
    }

    private static string Ranges(List<int> sorted)
    {
        var parts = new List<string>();
        for (var i = 0; i < sorted.Count;)
        {
            var j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1)
                j++;
            parts.Add(i == j ? $"{sorted[i]}" : $"{sorted[i]}..{sorted[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }
}
