using System.Diagnostics;
using System.Xml;
using Mirelorn.Words;

namespace Mirelorn.Bench;

/// <summary>
/// Building the word tables from the delivered 655-word document: the game's one walk over the
/// document, beside three passes that each parse anew and select every word by its path.
/// </summary>
static class WordTablesBench
{
    const int Words = 655;

    public static void Run()
    {
        var document = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "WordData.xml"));
        var words = new WordDataLoad { _lastTextIdNum = Words };
        words._language[0] = "Japanese";
        words._language[1] = "English";

        // The game builds once a run, so the first, cold build is the one a player waits for.
        var cold = Stopwatch.StartNew();
        words.BuildTables(document);
        double first = cold.Elapsed.TotalMilliseconds;
        var walk = Time(() => words.BuildTables(document), warmUp: Benchmarks.Count(50, 1), runs: Benchmarks.Count(400, 3));
        var (en, kr) = ThreePasses(document, "Japanese", "English");
        var passes = Time(() => ThreePasses(document, "Japanese", "English"), warmUp: Benchmarks.Count(3, 0), runs: Benchmarks.Count(30, 2));

        bool same = words.BuildTables(document) == null && Same(words._wordDataDbEn, en) && Same(words._wordDataDbKr, kr);
        Console.WriteLine($"Word tables, one walk:            {Summary(walk)}; first build of the run {first:0.00} ms");
        Console.WriteLine($"Word tables, three XPath passes:  {Summary(passes)}");
        Console.WriteLine($"Both give the same {words._wordDataDbEn.Count} + {words._wordDataDbKr.Count} entries: {(same ? "yes" : "NO")}");
    }

    /// <summary>Two read passes and the pronunciation pass, each parsing the text again and selecting /rows/WORD_i.</summary>
    static (Dictionary<int, string> en, Dictionary<int, string> kr) ThreePasses(string text, string study, string definition)
    {
        var en = new Dictionary<int, string>();
        var kr = new Dictionary<int, string>();
        foreach (var language in new[] { study, definition })
        {
            var doc = new XmlDocument();
            doc.LoadXml(text);
            for (int i = 0; i < Words; i++)
                foreach (XmlElement e in doc.SelectNodes("/rows/WORD_" + i)!)
                {
                    if (language == study) en.Add(i, e.GetAttribute(language));
                    if (language == definition) kr.Add(i, e.GetAttribute(language));
                }
        }
        var again = new XmlDocument();
        again.LoadXml(text);
        for (int i = 0; i < Words; i++)
            foreach (XmlElement e in again.SelectNodes("/rows/WORD_" + i)!)
                en[i] += e.GetAttribute("Pronunciation");
        return (en, kr);
    }

    static bool Same(Dictionary<int, string> a, Dictionary<int, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    static List<double> Time(Action build, int warmUp, int runs)
    {
        for (int i = 0; i < warmUp; i++) build();
        var ms = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            build();
            ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        return ms;
    }

    static string Summary(List<double> ms)
    {
        var s = ms.Order().ToArray();
        return $"median {s[s.Length / 2]:0.00} ms, min {s[0]:0.00}, max {s[^1]:0.00} (n={s.Length})";
    }
}
