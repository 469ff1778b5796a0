/*
 * Parses WordData.xml once into Word records, shared through the lazy AllWords, and tests them
 * against rules on numbering, attributes, spelling, meaning and teaching order. A check over the
 * document collects one string per offence and hands the list to AssertNone, which fails with the
 * lot. Two checks need more machinery: closeness of meaning combines MeetingPairs, HeadWords and
 * the synonym table, and giveaway romanizations combine SoundSkeleton with the borrowed-word
 * table. The theories with inline rows pin those helpers and KanaRomanizer on known cases, so a
 * wrong rule shows up apart from a wrong word. The shared tables are lazy, so the tests can run in
 * whatever order.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Mirelorn.Core;
using Mirelorn.Story;

namespace Mirelorn.Tests.Content;

/// <summary>
/// Checks the word document delivered with the game. Each check lists every offending word at once,
/// so one run shows all that needs fixing in the vocabulary tables.
/// </summary>
public partial class WordDocumentTests
{
    /// <summary>
    /// Numbers run from 0 to 654, which makes 131 stages of five words. VoiceFileTests holds its
    /// own copy of this count, so a longer vocabulary means changing both.
    /// </summary>
    private const int WordCount = 655;
    /// <summary>
    /// HideRomaji is left out because a word may lack it, and Theme because EveryStageHasOneTheme
    /// reports a blank one.
    /// </summary>
    private static readonly string[] Attributes = ["Japanese", "Pronunciation", "English", "Reading"];

    /// <summary>
    /// A Lazy built from a factory also keeps its exception, so an unreadable document fails every
    /// test that asks for the words with the same error.
    /// </summary>
    private static readonly Lazy<List<Word>> AllWords = new(Load);

    /// <summary>
    /// Number comes from the element's name, not its place in the document.
    /// </summary>
    private sealed record Word(int Number, XElement Element)
    {
        /// <summary>
        /// A missing attribute reads as "", so checks treat missing and empty alike and need no
        /// null handling.
        /// </summary>
        public string Get(string name) => Element.Attribute(name)?.Value ?? "";
        public override string ToString() => $"WORD_{Number} {Get("Japanese")}";
    }

    /// <summary>
    /// Leading zeros are refused: WORD_7 matches, WORD_07 does not. Group 1 is the number, with no
    /// limit on its digits, so callers still have to guard against overflow.
    /// </summary>
    [GeneratedRegex("^WORD_(0|[1-9][0-9]*)$")]
    private static partial Regex WordName();

    /// <summary>
    /// Reads the document itself instead of AllWords, because Load drops the misnamed and
    /// out-of-range elements that have to be reported here.
    /// </summary>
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
            // TryParse turns a number too large for int into a reported problem, and the upper
            // bound keeps counts[n] inside the array. The pattern allows no minus sign, so n
            // cannot be negative.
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
            // "[gakkō]" passes. "[a][b]" fails because its last "[" is at index 3, not 0, and an
            // empty pronunciation fails at StartsWith.
            if (!pron.StartsWith('[') || !pron.EndsWith(']') || pron.LastIndexOf('[') != 0)
                problems.Add($"{w}: pronunciation \"{pron}\" is not one [...]");
        }
        AssertNone("bracket problems", problems);
    }

    [Fact]
    public void NoJapaneseWordTwice()
    {
        // The template writes the first "WORD_" and the separator the others, giving "X: WORD_12,
        // WORD_40". Words without a Japanese attribute would gather in one group under the empty
        // key.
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
            // A reading that is not kana makes the converter throw. Catching it per word turns it
            // into one more line of the list, so the words after it are still checked.
            try
            {
                // Matches accepts several spellings of one reading, such as "gakkō" and "gakkou".
                // ToHepburn supplies only the suggestion in the message, so comparing with its
                // result directly would reject valid entries.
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

    /// <summary>
    /// Grouping by number keeps the first of any duplicated elements, where a plain ToDictionary
    /// would throw; the duplicate itself is reported by EveryWordNumberHasExactlyOneElement.
    /// </summary>
    [Fact]
    public void WordsThatCanMeetInOneQuestionAreNotTooClose()
    {
        // A stage battle offers the other words of its stage, random-word battles and dungeons the
        // nearest neighbours: one definition, one head word ("to give (humble)" beside "to give me
        // (honorific)"), two words of a synonym group or one reading (早い, 速い) there is guesswork.
        var words = AllWords.Value.GroupBy(w => w.Number).ToDictionary(g => g.Key, g => g.First());
        var synonyms = Synonyms.Value;
        var problems = new List<string>();
        foreach (var (a, b) in MeetingPairs(words.Keys))
        {
            var (x, y) = (words[a], words[b]);
            string ex = x.Get("English"), ey = y.Get("English");
            var (hx, hy) = (HeadWords(ex), HeadWords(ey));
            // The first reason that applies is the one reported. The synonym branch is reached
            // only when the two words share no head, so the two heads it names are different.
            // Heads and synonym entries are both lower case, which the set comparisons depend on.
            string? why = string.Equals(ex, ey, StringComparison.OrdinalIgnoreCase) ? "the same definition"
                : Hiragana(x.Get("Reading")) == Hiragana(y.Get("Reading")) ? "the same reading"
                : hx.Intersect(hy).FirstOrDefault() is string head ? $"the head word \"{head}\""
                : synonyms.FirstOrDefault(g => g.Overlaps(hx) && g.Overlaps(hy)) is { } group
                    ? $"synonyms \"{hx.First(group.Contains)}\" / \"{hy.First(group.Contains)}\""
                : null;
            if (why != null)
                problems.Add($"{x} \"{ex}\" and {y} \"{ey}\" share {why}");
        }
        AssertNone("pairs of words that can meet in one question and are too close", problems);
    }

    /// <summary>
    /// Fails when the options offered in battle reach further than MeetingPairs assumes, for
    /// instance after a change to stage ranges or to how wrong answers are picked. MeetingPairs
    /// then has to be widened, or close meanings would go unnoticed.
    /// </summary>
    [Fact]
    public void EveryPairTheBattlesOfferIsOneTheMeaningCheckCovers()
    {
        // The check above is only as good as its idea of which words meet: every stage, dungeon and
        // random-word question's options must be among its pairs.
        var pairs = MeetingPairs(Enumerable.Range(0, WordCount)).ToHashSet();
        var missed = new List<string>();
        for (var k = 0; k < WordCount; k++)
        {
            foreach (var question in Questions(k))
            {
                for (var i = 0; i < question.Length; i++)
                {
                    for (var j = i + 1; j < question.Length; j++)
                    {
                        // MeetingPairs puts the smaller number first, so the options are ordered
                        // the same way before the lookup. An option offered twice would give a
                        // pair such as (7, 7), which is not in the set, and so be reported too.
                        var pair = (Math.Min(question[i], question[j]), Math.Max(question[i], question[j]));
                        if (!pairs.Contains(pair))
                            missed.Add($"WORD_{k}: {pair}");
                    }
                }
            }
        }
        AssertNone("option pairs the meaning check does not compare", missed);
    }

    // The question word with the options each battle that asks it offers beside it: its stage, its
    // group's dungeon and the whole vocabulary.
    private static IEnumerable<int[]> Questions(int k)
    {
        // Takes the first stage whose last word is not before k, which relies on stage ranges
        // rising with the stage number. First throws if no stage reaches k.
        int stage = Enumerable.Range(0, 131).First(s => Mirelorn.Battle.SystemMgr.StageRange(s).max >= k);
        var (min, max) = Mirelorn.Battle.SystemMgr.StageRange(stage);
        int[] groupEnds = [GameSetting.Dungeon_A_LastWordNum, GameSetting.Dungeon_B_LastWordNum, GameSetting.Dungeon_C_LastWordNum, GameSetting.Dungeon_D_LastWordNum];
        // The same search over the dungeon groups: the ends must be listed in ascending order, and
        // a group starts one past the end of the group before it, or at 0 for the first.
        int groupEnd = groupEnds.First(e => e >= k);
        int groupStart = groupEnd == groupEnds[0] ? 0 : groupEnds[Array.IndexOf(groupEnds, groupEnd) - 1] + 1;
        foreach (var (lo, hi) in new[] { (min, max), (groupStart, groupEnd), (0, WordCount - 1) })
            yield return [k, .. Mirelorn.Words.AnswerOptions.Range(lo, hi, WordCount - 1).WrongFor(k)];
    }

    /// <summary>
    /// Pins both rules at their edges: words 3 and 6 lie in stages 0 and 1 but only three apart,
    /// while 4 and 8 are four apart in different stages.
    /// </summary>
    [Fact]
    public void MeetingPairsAreTheStageAndTheNearNeighbours()
    {
        var pairs = MeetingPairs(Enumerable.Range(0, WordCount)).ToHashSet();
        Assert.Contains((0, 4), pairs);      // one stage
        Assert.Contains((3, 6), pairs);      // three apart across a stage border
        Assert.DoesNotContain((4, 8), pairs);
        Assert.DoesNotContain((5, 10), pairs);
        Assert.Contains((650, 654), pairs);
        // The set already removes exact repeats, so this catches a pair that came out both ways
        // round, as (a, b) and (b, a).
        Assert.Equal(pairs.Count, pairs.Select(p => (Math.Min(p.A, p.B), Math.Max(p.A, p.B))).Distinct().Count());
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

    /// <summary>
    /// Compares in both directions, so a needless HideRomaji fails as well as a missing one. Only
    /// the value "1" counts as hidden.
    /// </summary>
    [Fact]
    public void ARomanizationThatGivesTheAnswerAwayIsHidden()
    {
        // the battle shows the kana of these words instead of their romanization
        var problems = AllWords.Value
            .Where(w => GivesAnswerAway(w) != (w.Get("HideRomaji") == "1"))
            .Select(w => $"{w} {w.Get("Pronunciation")} \"{w.Get("English")}\": " +
                (w.Get("HideRomaji") == "1" ? "hidden, but gives nothing away" : "gives the answer away, not hidden"));
        AssertNone("romanizations hidden wrongly", problems);
    }

    [Theory]
    [InlineData("コーヒー", "kōhī", "coffee", true)]
    [InlineData("テレビ", "terebi", "television", true)]
    [InlineData("ドア", "doa", "door", true)]
    [InlineData("シャツ", "shatsu", "shirt", true)]
    [InlineData("ノート", "nōto", "notebook", true)]
    [InlineData("エネルギー", "enerugī", "energy", true)]
    [InlineData("津波", "tsunami", "tidal wave", true)]   // English has the word itself
    [InlineData("円", "en", "yen", true)]
    [InlineData("名前", "namae", "name", true)]
    [InlineData("パン", "pan", "bread", false)]
    [InlineData("国", "kuni", "country", false)]           // a start alone is not enough outside katakana
    [InlineData("車", "kuruma", "car", false)]
    [InlineData("成功", "seikō", "success", false)]
    public void GiveawaysAreFoundBySoundAndByBorrowing(string japanese, string romaji, string english, bool found)
    {
        // Carries just the three attributes GivesAnswerAway reads; if that method came to use
        // another, it would see "" here.
        var w = new Word(0, new XElement("WORD_0", new XAttribute("Japanese", japanese),
            new XAttribute("Pronunciation", $"[{romaji}]"), new XAttribute("English", english)));
        Assert.Equal(found, GivesAnswerAway(w));
    }

    [Fact]
    public void EveryStageHasOneTheme()
    {
        // Integer division puts words 0 to 4 in stage 0 and 5 to 9 in stage 1. A missing theme
        // reads as "", so a stage fails if one word lacks it or if all five do.
        var problems = AllWords.Value
            .GroupBy(w => w.Number / 5)
            .Select(g => (Stage: g.Key, Themes: g.Select(w => w.Get("Theme")).Distinct().ToList()))
            .Where(s => s.Themes.Count != 1 || string.IsNullOrWhiteSpace(s.Themes[0]))
            .Select(s => $"stage {s.Stage}: {string.Join(" / ", s.Themes.Select(t => $"\"{t}\""))}");
        AssertNone("stages without one theme", problems);
    }

    [Fact]
    public void TheKanaLessonsTeachEverySoundTheWordsUse()
    {
        // small letters that make a sound with the one before (キャ, ティ, ファ), the small っ and ー
        var taught = KanaTable.Letters(KanaTable.Hiragana).Concat(KanaTable.Letters(KanaTable.Katakana))
            .Select(k => k.Letter).ToHashSet();
        var problems = new SortedSet<string>();
        foreach (var w in AllWords.Value)
        {
            var r = w.Get("Reading");
            for (var i = 0; i < r.Length; i++)
            {
                // A small vowel or y-kana is looked up together with the letter before it: きょう is
                // checked as きょ and う. っ and ー are not in the list, so they are looked up alone.
                var pair = i + 1 < r.Length && "ゃゅょぁぃぅぇぉャュョァィゥェォ".Contains(r[i + 1]) ? r.Substring(i, 2) : null;
                var letter = pair ?? r[i].ToString();
                if (!taught.Contains(letter))
                    problems.Add($"{letter} (in {w} {r})");
                // Steps over the small letter just used, which would otherwise be looked up again
                // on its own.
                if (pair != null)
                    i++;
            }
        }
        AssertNone("sounds the kana lessons do not teach", problems);
    }

    /// <summary>
    /// The rows fix one rule each or more: おう becomes ō, ん before y takes an apostrophe, っ before
    /// ch is written t, while いい and えい keep both vowels.
    /// </summary>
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

    /// <summary>
    /// Long vowels may be doubled instead of marked and the apostrophe after n may be dropped, but
    /// losing the length ("kohi") or writing n as m before b does not fit.
    /// </summary>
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

    /// <summary>
    /// Kanji, Latin letters, a ー with nothing before it to lengthen and a っ with nothing after it
    /// to double must throw, which RomanizationSpellsTheReading relies on to report bad readings.
    /// </summary>
    [Theory]
    [InlineData("漢字")]
    [InlineData("gakkou")]
    [InlineData("ーあ")]
    [InlineData("あっ")]
    public void ConverterRefusesWhatIsNotAReading(string reading) =>
        Assert.Throws<ArgumentException>(() => KanaRomanizer.ToHepburn(reading));

    // Pairs (a < b) that can be answer buttons of one question: one stage, or three or fewer apart.
    private static IEnumerable<(int A, int B)> MeetingPairs(IEnumerable<int> numbers)
    {
        var sorted = numbers.Order().ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            // The limit of 8 only ends the scan early. Words of one stage are at most 4 apart and
            // neighbours at most 3, so a wider rule below needs this limit checked too.
            for (var j = i + 1; j < sorted.Count && sorted[j] - sorted[i] <= 8; j++)
            {
                if (sorted[i] / 5 == sorted[j] / 5 || sorted[j] - sorted[i] <= 3)
                    yield return (sorted[i], sorted[j]);
            }
        }
    }

    /// <summary>
    /// One group per line, separated by commas. Empty entries are dropped so that a trailing comma
    /// does not put "" into a group.
    /// </summary>
    private static readonly Lazy<List<HashSet<string>>> Synonyms = new(() =>
        SideTable("synonyms.txt").Select(l => l.Split(',').Select(w => w.Trim().ToLowerInvariant()).Where(w => w.Length > 0).ToHashSet()).ToList());

    /// <summary>
    /// Entries are compared with PlainLatin output without spaces, so a line can match only as a
    /// single lower-case word without macrons or punctuation.
    /// </summary>
    private static readonly Lazy<HashSet<string>> Borrowed = new(() => SideTable("borrowed.txt").ToHashSet());

    // Whether the romanization spells the answer, is (or the answer holds) a word English has
    // borrowed from Japanese, or sounds like a word of the answer (kōhī "coffee").
    private static bool GivesAnswerAway(Word w)
    {
        // Brackets and macrons go here, so "[kōhī]" becomes "kohi". The answer loses its bracketed
        // qualifiers before its punctuation; otherwise their words would count as part of the
        // answer.
        var romaji = PlainLatin(w.Get("Pronunciation")).Replace(" ", "");
        var english = PlainLatin(Regex.Replace(w.Get("English"), @"\([^)]*\)", " "));
        var words = english.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Contains(romaji) || english.Replace(" ", "") == romaji)
            return true;
        if (Borrowed.Value.Contains(romaji) || words.Any(Borrowed.Value.Contains))
            return true;
        // a loanword needs only its start to sound like the answer (nōto "notebook"), others all of it
        var loan = w.Get("Japanese").All(c => c is >= 'ァ' and <= 'ヺ' or 'ー');
        // The silent r is tried only on the English side, because the r of a romanization is
        // always followed by a vowel sound. Shatsu gives "st", and shirt gives "srt" or, with the
        // r silent, "st".
        var r = SoundSkeleton(romaji, false);
        foreach (var e in words.Append(english).SelectMany(x => new[] { SoundSkeleton(x, false), SoundSkeleton(x, true) }))
        {
            // One shared consonant is enough for a loanword, as doa and door both give "d". For
            // other words it would be chance, so they need two: namae and name both give "nm".
            if (r == e && (loan || r.Length >= 2))
                return true;
            var common = 0;
            while (common < Math.Min(r.Length, e.Length) && r[common] == e[common])
                common++;
            // The shared start must be at least two consonants and half the longer skeleton: nōto
            // "nt" against notebook "ntbk" just passes with 2 of 4. Kuni "kn" against country
            // "kntr" has the same ratio but is no loanword.
            if (loan && common >= 2 && common * 2 >= Math.Max(r.Length, e.Length))
                return true;
        }
        return false;
    }

    // The consonants as a Japanese ear hears them: kōhī and coffee both "kf", terebi "trb" and
    // television "trbsn". Vowels and y go, doubles merge, l is r, v is b, h and ph f, ts and ch t,
    // sh and a soft c s, other c and q k, j g; an r before a consonant or at the end may be silent.
    private static string SoundSkeleton(string word, bool silentR)
    {
        var w = PlainLatin(word).Replace(" ", "");
        // The order of these replacements matters. "ph" must go before h turns into f, and the
        // soft c must be found before every remaining c becomes k.
        w = w.Replace("ph", "f");
        w = Regex.Replace(w, "ck|q", "k");
        w = Regex.Replace(w, "c(?=[eiy])", "s");
        w = w.Replace("c", "k").Replace("x", "ks").Replace("sh", "s").Replace("ts", "t").Replace("ch", "t")
            .Replace("h", "f").Replace("l", "r").Replace("v", "b").Replace("j", "g").Replace("z", "s");
        // l has already become r by now, so an l before a consonant or at the end drops out as
        // well.
        if (silentR)
            w = Regex.Replace(w, "r(?=[^aeiouy]|$)", "");
        var sb = new System.Text.StringBuilder();
        foreach (var c in w)
        {
            // Compares with the last consonant kept, not the previous letter, so repeats merge
            // across a vowel too: success becomes "suksess" and then "sks".
            if ("aeiouy".Contains(c) || (sb.Length > 0 && sb[^1] == c))
                continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Katakana lie 0x60 above their hiragana, so コ (U+30B3) becomes こ (U+3053). ー is outside the
    /// range and stays, so コーヒー and こーひー compare equal.
    /// </summary>
    private static string Hiragana(string s) =>
        new(s.Select(c => c is >= 'ァ' and <= 'ヶ' ? (char)(c - 0x60) : c).ToArray());

    /// <summary>
    /// Four steps up from src/Mirelorn/assets/data lead to the repository root. Blank lines and
    /// lines starting with "#" are skipped.
    /// </summary>
    private static IEnumerable<string> SideTable(string name) =>
        File.ReadLines(Path.Combine(Path.GetDirectoryName(DocumentPath())!, "..", "..", "..", "..", "tools", "words", name))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'));

    // The head of each sense: the verb of "to ..." (past a light "get" or "be"), else the phrase
    // without an article. Bracketed qualifiers are left out.
    private static HashSet<string> HeadWords(string english)
    {
        var heads = new HashSet<string>();
        // Brackets are removed before splitting, since they can hold commas: "senior (school,
        // work)" must stay one sense.
        foreach (var sense in Regex.Replace(english, @"\([^)]*\)", " ").Split(',', ';'))
        {
            var words = sense.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            if (words.Count > 1 && words[0] == "to")
            {
                var verb = words.Skip(1).ToList();
                // "get" or "be" is dropped only when something follows, so "to get dirty" gives
                // "dirty" but a bare "to get" keeps "get".
                if (verb.Count > 1 && verb[0] is "get" or "be")
                    verb.RemoveAt(0);
                // Only the first word is kept, so "to take off" and "to take a photo" would both
                // give "take" and count as too close.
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

    /// <summary>
    /// Form D splits ō into o and a combining macron, which the filter then drops. Punctuation
    /// vanishes without leaving a space, so "kin'yōbi" becomes "kinyobi".
    /// </summary>
    private static string PlainLatin(string text) =>
        new string(text.ToLowerInvariant().Normalize(System.Text.NormalizationForm.FormD)
            .Where(c => char.IsAsciiLetterOrDigit(c) || c == ' ').ToArray()).Trim();

    private static void AssertNone(string what, IEnumerable<string> problems)
    {
        // Runs the query once, since the sequence is used for both the count and the text.
        var list = problems.ToList();
        if (list.Count > 0)
            Assert.Fail($"{list.Count} {what}:\n  " + string.Join("\n  ", list));
    }

    /// <summary>
    /// Keeps duplicated elements, so both copies are checked, and skips names that are not a valid
    /// word number. The second parse cannot fail because the filter has already parsed the same
    /// digits.
    /// </summary>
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

    /// <summary>
    /// Climbs from the test output folder to the one holding the solution file, so the tests read
    /// the document in the source tree.
    /// </summary>
    private static string DocumentPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mirelorn.slnx")))
                return Path.Combine(dir.FullName, "src", "Mirelorn", "assets", "data", "WordData.xml");
        }
        throw new InvalidOperationException($"no Mirelorn.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Folds consecutive numbers for a short message: 3, 4, 5, 9 becomes "3..5, 9". The list must
    /// be in ascending order, or runs are not recognised.
    /// </summary>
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
