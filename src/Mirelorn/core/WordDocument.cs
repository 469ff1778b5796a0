/*
 * Parses a word document's XML and returns the first problem met as a readable reason, checking
 * the root element, then each word element, then that the count is full.
 */
using System.Xml;

namespace Mirelorn.Core;

/// <summary>Checks that a word document is complete enough to play with.</summary>
public static class WordDocument
{
    public const int WordCount = 655;
    static readonly string[] Required = [GameSetting.StudyLanguage, "Pronunciation"];

    /// <summary>Null when the document is well-formed and every word 0..654 has its word, definition and pronunciation; else why not.</summary>
    public static string? Problem(string text, string definitionLanguage = "English")
    {
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            // A document with a DTD makes the reader throw an XmlException, so it is reported
            // below as not well-formed.
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            return $"not well-formed XML: {e.Message}";
        }
        if (doc.DocumentElement is not { Name: "rows" } root) return "the root element is not rows";
        var seen = new HashSet<int>();
        foreach (XmlNode n in root.ChildNodes)
        {
            if (n is not XmlElement e || !e.Name.StartsWith("WORD_", StringComparison.Ordinal)) continue;
            // The name must match its number exactly: WORD_007 parses to 7 but differs from
            // WORD_7, so it is skipped and does not count as word 7.
            if (!int.TryParse(e.Name.AsSpan(5), out int i) || i < 0 || i >= WordCount || e.Name != $"WORD_{i}") continue;
            foreach (var a in Required.Append(definitionLanguage))
                if (!e.HasAttribute(a)) return $"{e.Name} has no {a} attribute";
            if (!seen.Add(i)) return $"{e.Name} occurs twice";
        }
        if (seen.Count < WordCount)
        {
            // seen holds only numbers from 0 to 654, so with fewer than 655 of them First is sure
            // to find a gap.
            var missing = Enumerable.Range(0, WordCount).First(i => !seen.Contains(i));
            return $"WORD_{missing} is missing ({WordCount - seen.Count} words missing)";
        }
        return null;
    }
}
