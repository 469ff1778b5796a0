using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;

namespace Mirelorn.Tests.Content;

/// <summary>
/// Checks the committed word voices against the word document: both sets hold one file per word,
/// and each file says the word it is named after (its TITLE tag is the text that was spoken), so a
/// changed word whose voices were not rebuilt is caught.
/// </summary>
public class VoiceFileTests
{
    private const int WordCount = 655;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryWordHasItsVoiceAndNothingElse(int set)
    {
        var dir = Path.Combine(AssetsDir(), "voices", $"WordAudio_{set}");
        var expected = Enumerable.Range(0, WordCount).Select(n => $"WordAudio_{n}.ogg").ToHashSet();
        var present = Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet();

        var problems = expected.Except(present!).Select(f => $"missing {f}")
            .Concat(present.Except(expected).Select(f => $"unexpected {f}"))
            .Order()
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EachVoiceSaysItsWord(int set)
    {
        var words = XDocument.Load(Path.Combine(AssetsDir(), "data", "WordData.xml")).Root!.Elements()
            .Where(e => e.Name.LocalName.StartsWith("WORD_", StringComparison.Ordinal))
            .ToDictionary(e => int.Parse(e.Name.LocalName["WORD_".Length..]));
        var problems = new List<string>();
        foreach (var (n, word) in words.OrderBy(w => w.Key))
        {
            var file = Path.Combine(AssetsDir(), "voices", $"WordAudio_{set}", $"WordAudio_{n}.ogg");
            if (!File.Exists(file))
                continue; // reported by the file check
            var title = Title(File.ReadAllBytes(file));
            var japanese = word.Attribute("Japanese")?.Value ?? "";
            var reading = Katakana(word.Attribute("Reading")?.Value ?? "");
            // spoken from the word itself, or from its kana where the synthesiser misreads it
            if (title != japanese && title != reading)
                problems.Add($"WORD_{n} {japanese} ({reading}): the file says \"{title}\"");
        }
        Assert.True(problems.Count == 0, $"{problems.Count} stale voices:\n  " + string.Join("\n  ", problems));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryLetterSoundLastsLongEnoughToBeHeard(int set)
    {
        // Open JTalk says a lone ン or イ in a few hundredths of a second; the build stretches those
        var problems = Directory.GetFiles(Path.Combine(AssetsDir(), "voices", $"Kana_{set}"), "Kana_*.ogg")
            .Select(f => (File: Path.GetFileName(f), Seconds: Seconds(File.ReadAllBytes(f))))
            .Where(v => v.Seconds < 0.15)
            .Select(v => $"{v.File}: {v.Seconds:0.000} s")
            .Order()
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The last Ogg page's granule position is the stream's length in samples; the Vorbis
    // identification header holds the sample rate.
    private static double Seconds(byte[] ogg)
    {
        var span = ogg.AsSpan();
        var last = span.LastIndexOf("OggS"u8);
        var id = span.IndexOf("\u0001vorbis"u8);
        Assert.True(last >= 0 && id >= 0, "not an Ogg Vorbis file");
        var samples = BinaryPrimitives.ReadInt64LittleEndian(span[(last + 6)..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[(id + 12)..]);
        return (double)samples / rate;
    }

    // A Vorbis comment is a 32-bit little-endian length followed by "NAME=value" in UTF-8.
    private static string? Title(byte[] ogg)
    {
        var key = "TITLE="u8;
        var at = ogg.AsSpan().IndexOf(key);
        if (at < 4)
            return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(ogg.AsSpan(at - 4));
        if (length < key.Length || at + length > ogg.Length)
            return null;
        return Encoding.UTF8.GetString(ogg, at + key.Length, length - key.Length);
    }

    private static string Katakana(string s) =>
        new(s.Select(c => c is >= 'ぁ' and <= 'ゖ' ? (char)(c + 0x60) : c).ToArray());

    private static string AssetsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mirelorn.slnx")))
                return Path.Combine(dir.FullName, "src", "Mirelorn", "assets");
        }
        throw new InvalidOperationException($"no Mirelorn.slnx above {AppContext.BaseDirectory}");
    }
}
