namespace Mirelorn.Story;

/// <summary>One letter of a kana table and its Hepburn sound; an empty letter is a gap in the grid.</summary>
public readonly record struct Kana(string Letter, string Sound)
{
    public bool IsGap => Letter.Length == 0;
}

/// <summary>A block of a kana table: its title and its rows, each row a fixed number of columns.</summary>
public sealed record KanaSection(string Title, int Columns, Kana[][] Rows);

/// <summary>
/// Hiragana and katakana as a learner meets them: the 46 basic letters in the usual five-column order,
/// then the voiced letters, the combined ones and the small っ. Katakana are the same table shifted to
/// their block, with the long mark ー beside ッ and the letters that loanwords of the course add.
/// The small っ and ー have no sound of their own: their cells say a short example (kitte, kā).
/// </summary>
public static class KanaTable
{
    public const string BasicTitle = "Basic letters";
    public const string VoicedTitle = "Voiced letters";
    public const string CombinedTitle = "Combined letters";
    public const string SmallTsuTitle = "Small tsu: a held consonant";
    public const string SmallTsuLongTitle = "Small tsu and the long mark";
    public const string LoanwordTitle = "Letters for loanwords";

    static readonly string[] BasicRows =
    [
        "あ a い i う u え e お o",
        "か ka き ki く ku け ke こ ko",
        "さ sa し shi す su せ se そ so",
        "た ta ち chi つ tsu て te と to",
        "な na に ni ぬ nu ね ne の no",
        "は ha ひ hi ふ fu へ he ほ ho",
        "ま ma み mi む mu め me も mo",
        "や ya _ _ ゆ yu _ _ よ yo",
        "ら ra り ri る ru れ re ろ ro",
        "わ wa _ _ _ _ _ _ を o",
        "ん n _ _ _ _ _ _ _ _",
    ];

    static readonly string[] VoicedRows =
    [
        "が ga ぎ gi ぐ gu げ ge ご go",
        "ざ za じ ji ず zu ぜ ze ぞ zo",
        "だ da ぢ ji づ zu で de ど do",
        "ば ba び bi ぶ bu べ be ぼ bo",
        "ぱ pa ぴ pi ぷ pu ぺ pe ぽ po",
    ];

    static readonly string[] CombinedRows =
    [
        "きゃ kya きゅ kyu きょ kyo", "しゃ sha しゅ shu しょ sho", "ちゃ cha ちゅ chu ちょ cho",
        "にゃ nya にゅ nyu にょ nyo", "ひゃ hya ひゅ hyu ひょ hyo", "みゃ mya みゅ myu みょ myo",
        "りゃ rya りゅ ryu りょ ryo", "ぎゃ gya ぎゅ gyu ぎょ gyo", "じゃ ja じゅ ju じょ jo",
        "びゃ bya びゅ byu びょ byo", "ぴゃ pya ぴゅ pyu ぴょ pyo",
    ];

    static readonly KanaSection[] Shared =
    [
        new(BasicTitle, 5, Parse(BasicRows)),
        new(VoicedTitle, 5, Parse(VoicedRows)),
        new(CombinedTitle, 3, Parse(CombinedRows)),
    ];

    public static readonly KanaSection[] Hiragana =
    [
        .. Shared,
        new(SmallTsuTitle, 3, Parse(["っ kitte"])),
    ];

    public static readonly KanaSection[] Katakana =
    [
        .. Shared.Select(s => s with { Rows = s.Rows.Select(r => r.Select(k => k with { Letter = ToKatakana(k.Letter) }).ToArray()).ToArray() }),
        new(SmallTsuLongTitle, 3, Parse(["ッ kitte ー kā"])),
        // only the combinations that words of the course use (ファイル)
        new(LoanwordTitle, 3, Parse(["ファ fa"])),
    ];

    /// <summary>Every letter of a table, gaps left out, in reading order.</summary>
    public static IEnumerable<Kana> Letters(KanaSection[] table) => table.SelectMany(s => s.Rows.SelectMany(r => r)).Where(k => !k.IsGap);

    /// <summary>The voice of a sound in a voice set: hiragana and katakana share it. File names are
    /// plain letters, a long vowel doubled (kā is Kana_kaa).</summary>
    public static string VoicePath(int voiceSet, string sound) => "Kana_" + voiceSet + "/Kana_" + FileName(sound);

    static string FileName(string sound) => string.Concat(sound.Select(c => c switch
    {
        'ā' => "aa",
        'ī' => "ii",
        'ū' => "uu",
        'ē' => "ee",
        'ō' => "oo",
        _ => c.ToString(),
    }));

    static Kana[][] Parse(string[] rows) => rows.Select(r =>
    {
        var w = r.Split(' ');
        return Enumerable.Range(0, w.Length / 2).Select(i => w[2 * i] == "_" ? new Kana("", "") : new Kana(w[2 * i], w[2 * i + 1])).ToArray();
    }).ToArray();

    /// <summary>Hiragana (ぁ to ゖ) sit 0x60 below their katakana.</summary>
    static string ToKatakana(string s) => new(s.Select(c => c is >= 'ぁ' and <= 'ゖ' ? (char)(c + 0x60) : c).ToArray());
}
