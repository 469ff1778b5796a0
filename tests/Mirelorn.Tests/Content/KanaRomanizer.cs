namespace Mirelorn.Tests.Content;

/// <summary>
/// Modified Hepburn for kana readings: gives the macron spelling, and tells whether a written
/// romanization fits a reading. Long vowels may be written with a macron or doubled
/// (おう also as "ou"), ん before a vowel or y with or without the apostrophe, and the は that ends
/// a greeting as "wa".
/// </summary>
public static class KanaRomanizer
{
    private const char Sokuon = 'っ';
    private const char SyllabicN = 'ん';
    private const char LongMark = 'ー';

    private static readonly Dictionary<char, string> Single = BuildSingle();
    private static readonly Dictionary<string, string> Combined = BuildCombined();

    /// <summary>The reading in modified Hepburn with macrons, e.g. がっこう → gakkō.</summary>
    /// <exception cref="ArgumentException">The reading holds something that is not kana.</exception>
    public static string ToHepburn(string reading) =>
        string.Concat(Pieces(reading).Select(p => p[0]));

    /// <summary>Whether the romanization spells the reading in one of the accepted ways.</summary>
    /// <exception cref="ArgumentException">The reading holds something that is not kana.</exception>
    public static bool Matches(string reading, string romaji)
    {
        var pieces = Pieces(reading);
        var dead = new HashSet<(int Piece, int Pos)>();
        return Fits(0, 0);

        bool Fits(int piece, int pos)
        {
            if (piece == pieces.Count)
                return pos == romaji.Length;
            if (dead.Contains((piece, pos)))
                return false;
            foreach (var alt in pieces[piece])
            {
                if (string.CompareOrdinal(romaji, pos, alt, 0, alt.Length) == 0 && Fits(piece + 1, pos + alt.Length))
                    return true;
            }
            dead.Add((piece, pos));
            return false;
        }
    }

    // Each piece is the list of accepted spellings of one sound, the preferred one first.
    private static List<string[]> Pieces(string reading)
    {
        var morae = Morae(reading);
        var pieces = new List<string[]>();
        var lastPlain = -1; // piece index of a plain syllable that a following vowel may lengthen

        for (var i = 0; i < morae.Count; i++)
        {
            var mora = morae[i];
            if (mora == "っ")
            {
                var next = i + 1 < morae.Count ? morae[i + 1] : "";
                if (next.Length == 0 || !char.IsAsciiLetterLower(next[0]) || IsVowel(next[0]))
                    throw new ArgumentException($"っ not followed by a consonant in \"{reading}\"", nameof(reading));
                pieces.Add([next.StartsWith("ch", StringComparison.Ordinal) ? "t" : next[..1]]);
                lastPlain = -1;
            }
            else if (mora == "ん")
            {
                var next = i + 1 < morae.Count ? morae[i + 1] : "";
                var beforeVowel = next.Length > 0 && (IsVowel(next[0]) || next[0] == 'y');
                pieces.Add(beforeVowel ? ["n'", "n"] : ["n"]);
                lastPlain = -1;
            }
            else if (mora == "ー")
            {
                if (lastPlain < 0)
                    throw new ArgumentException($"ー not after a vowel in \"{reading}\"", nameof(reading));
                var prev = pieces[lastPlain][0];
                var v = prev[^1];
                pieces[lastPlain] = [prev[..^1] + Macron(v), prev + v];
                lastPlain = -1;
            }
            else if (mora.Length == 1 && IsVowel(mora[0]) && lastPlain >= 0 && Lengthens(pieces[lastPlain][0][^1], mora[0]))
            {
                var prev = pieces[lastPlain][0];
                var v = prev[^1];
                var macron = prev[..^1] + Macron(v);
                // い+い is written "ii" in this vocabulary; the macron is only tolerated
                pieces[lastPlain] = v == 'i' ? [prev + mora, macron] : [macron, prev + mora];
                lastPlain = -1;
            }
            else if (mora == "ha" && i == morae.Count - 1 && i >= 2 && morae[i - 1] is "chi" or "ん")
            {
                // the particle は that ends a set greeting (こんにちは, こんばんは) is said "wa"
                pieces.Add(["wa", "ha"]);
                lastPlain = -1;
            }
            else
            {
                pieces.Add([mora]);
                lastPlain = pieces.Count - 1;
            }
        }
        return pieces;
    }

    // Splits into kana sounds, each given by its plain romanization; っ, ん and ー stay as they are.
    private static List<string> Morae(string reading)
    {
        if (string.IsNullOrEmpty(reading))
            throw new ArgumentException("empty reading", nameof(reading));
        var kana = ToHiragana(reading);
        var morae = new List<string>();
        for (var i = 0; i < kana.Length; i++)
        {
            var c = kana[i];
            if (c is Sokuon or SyllabicN or LongMark)
            {
                morae.Add(c.ToString());
            }
            else if (i + 1 < kana.Length && Combined.TryGetValue(kana.Substring(i, 2), out var pair))
            {
                morae.Add(pair);
                i++;
            }
            else if (Single.TryGetValue(c, out var one))
            {
                morae.Add(one);
            }
            else
            {
                throw new ArgumentException($"'{reading[i]}' is not kana in \"{reading}\"", nameof(reading));
            }
        }
        return morae;
    }

    private static string ToHiragana(string s) =>
        string.Create(s.Length, s, (span, src) =>
        {
            for (var i = 0; i < src.Length; i++)
                span[i] = src[i] is >= 'ァ' and <= 'ヶ' ? (char)(src[i] - 0x60) : src[i];
        });

    private static bool IsVowel(char c) => c is 'a' or 'i' or 'u' or 'e' or 'o';

    private static bool Lengthens(char first, char second) =>
        first == second || (first == 'o' && second == 'u');

    private static char Macron(char v) => v switch
    {
        'a' => 'ā',
        'i' => 'ī',
        'u' => 'ū',
        'e' => 'ē',
        'o' => 'ō',
        _ => throw new ArgumentOutOfRangeException(nameof(v)),
    };

    private static Dictionary<char, string> BuildSingle()
    {
        const string rows =
            "あa いi うu えe おo かka きki くku けke こko がga ぎgi ぐgu げge ごgo " +
            "さsa しshi すsu せse そso ざza じji ずzu ぜze ぞzo たta ちchi つtsu てte とto " +
            "だda ぢji づzu でde どdo なna にni ぬnu ねne のno はha ひhi ふfu へhe ほho " +
            "ばba びbi ぶbu べbe ぼbo ぱpa ぴpi ぷpu ぺpe ぽpo まma みmi むmu めme もmo " +
            "やya ゆyu よyo らra りri るru れre ろro わwa ゐi ゑe をo ゔvu " +
            "ぁa ぃi ぅu ぇe ぉo ゃya ゅyu ょyo ゎwa";
        return rows.Split(' ').ToDictionary(r => r[0], r => r[1..]);
    }

    private static Dictionary<string, string> BuildCombined()
    {
        var map = new Dictionary<string, string>();
        // sh, ch and j take the vowel directly: sha, chu, jo
        const string yoonHeads = "きky ぎgy しsh じj ちch ぢj にny ひhy びby ぴpy みmy りry てty でdy ふfy";
        foreach (var head in yoonHeads.Split(' '))
        {
            var stem = head[1..];
            map[head[0] + "ゃ"] = stem + "a";
            map[head[0] + "ゅ"] = stem + "u";
            map[head[0] + "ょ"] = stem + "o";
        }
        // loanword sounds written with a small vowel
        const string loan =
            "てぃti でぃdi とぅtu どぅdu ふぁfa ふぃfi ふぇfe ふぉfo うぃwi うぇwe うぉwo " +
            "ちぇche しぇshe じぇje つぁtsa つぃtsi つぇtse つぉtso ゔぁva ゔぃvi ゔぇve ゔぉvo " +
            "いぇye くぁkwa ぐぁgwa";
        foreach (var pair in loan.Split(' '))
            map[pair[..2]] = pair[2..];
        return map;
    }
}
