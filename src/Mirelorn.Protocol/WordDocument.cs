using System.Globalization;
using System.Xml;

namespace Mirelorn.Core;

/// <summary>
/// Reads and checks a word document. The start-up's check of a published document and the word
/// database's reading of the stored one both go through <see cref="Read"/>, so a document that
/// passes the first is one the second can play with.
/// </summary>
public static class WordDocument
{
    public const int WordCount = 655;

    /// <summary>Longest word, pronunciation and definition taken: a few times the longest of the delivered document, far below what would stall a battle's layout.</summary>
    public const int MaxWordLength = 32, MaxPronunciationLength = 64, MaxDefinitionLength = 128;

    /// <summary>Null when the document is well-formed and every word 0..654 has its word, definition and pronunciation, none blank or too long; else why not.</summary>
    public static string? Problem(string text, string definitionLanguage = "English") =>
        Read(text, GameSetting.StudyLanguage, definitionLanguage, WordCount, out _, out _);

    /// <summary>
    /// One walk over the root's children: entry i = the study-language text followed by the
    /// pronunciation, definition i = the definition-language text, for i below <paramref name="count"/>.
    /// Returns null when the document is complete, otherwise what is wrong with it (the arrays then
    /// hold what could be read).
    /// </summary>
    public static string? Read(string document, string study, string definition, int count, out string?[] words, out string?[] definitions) =>
        Read(document, study, definition, count, out words, out definitions, out _);

    /// <summary>As <see cref="Read(string, string, string, int, out string?[], out string?[])"/>, with each read word's
    /// optional attributes: its kana, its stage's theme and whether its romanization gives the answer away.</summary>
    public static string? Read(string document, string study, string definition, int count, out string?[] words, out string?[] definitions,
        out WordExtras[] extras)
    {
        words = new string?[count];
        definitions = new string?[count];
        extras = new WordExtras[count];
        string? problem = null;
        int found = 0;
        try
        {
            using var reader = XmlReader.Create(new StringReader(document), ReaderSettings);
            reader.MoveToContent();
            // Only elements at /rows/WORD_n count: no namespace, root named rows.
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "rows" || reader.NamespaceURI.Length != 0)
                return "the root element is not rows";
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (!reader.EOF && reader.Depth >= 1)
                {
                    if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
                    if (WordNumber(reader, count) is int i)
                    {
                        if (words[i] != null)
                            problem ??= $"{reader.Name} occurs twice";
                        else if (reader.GetAttribute(study) is not string w || reader.GetAttribute("Pronunciation") is not string p
                                 || reader.GetAttribute(definition) is not string d)
                            problem ??= $"{reader.Name} has no {MissingAttribute(reader, study, definition)} attribute";
                        else if ((FieldProblem(study, w, MaxWordLength) ?? FieldProblem("Pronunciation", p, MaxPronunciationLength)
                                  ?? FieldProblem(definition, d, MaxDefinitionLength)) is { } bad)
                            problem ??= $"{reader.Name}: {bad}";
                        else
                        {
                            words[i] = w + p;
                            definitions[i] = d;
                            extras[i] = new(reader.GetAttribute("Reading"), reader.GetAttribute("Theme"), reader.GetAttribute("HideRomaji") == "1");
                            found++;
                        }
                    }
                    reader.Skip();
                }
            }
            while (reader.Read()) { }
        }
        catch (XmlException e)
        {
            return $"not well-formed XML: {e.Message}";
        }
        if (problem == null && found < count)
        {
            int missing = Array.FindIndex(words, w => w == null);
            problem = $"WORD_{missing} is missing ({count - found} words missing)";
        }
        return problem;
    }

    /// <summary>
    /// One attribute of every word (null where a word lacks it), for the attributes that
    /// <see cref="Read"/> does not take, such as "Reading". A document that is not XML gives none.
    /// </summary>
    public static string?[] Attribute(string document, string name, int count = WordCount)
    {
        var values = new string?[count];
        try
        {
            using var reader = XmlReader.Create(new StringReader(document), ReaderSettings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "rows" || reader.IsEmptyElement) return values;
            reader.Read();
            while (!reader.EOF && reader.Depth >= 1)
            {
                if (reader.NodeType == XmlNodeType.Element && WordNumber(reader, count) is int i) values[i] ??= reader.GetAttribute(name);
                if (reader.NodeType == XmlNodeType.Element) reader.Skip(); else reader.Read();
            }
        }
        catch (XmlException)
        {
        }
        return values;
    }

    static string? FieldProblem(string name, string value, int max) =>
        string.IsNullOrWhiteSpace(value) ? $"its {name} is empty"
        : value.Length > max ? $"its {name} has {value.Length} characters, more than {max}"
        : null;

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>n for an element named exactly "WORD_" + n with 0 &lt;= n &lt; count; null for any other element.</summary>
    static int? WordNumber(XmlReader reader, int count)
    {
        var name = reader.Name;
        if (!name.StartsWith("WORD_", StringComparison.Ordinal) || reader.NamespaceURI.Length != 0) return null;
        var digits = name.AsSpan(5);
        // No sign, no leading zeros: WORD_07 is not word 7.
        if (digits.Length == 0 || digits.Length > 9 || (digits[0] == '0' && digits.Length > 1)) return null;
        foreach (var c in digits) if (c is < '0' or > '9') return null;
        int n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return n < count ? n : null;
    }

    static string MissingAttribute(XmlReader reader, string study, string definition) =>
        reader.GetAttribute(study) == null ? study : reader.GetAttribute("Pronunciation") == null ? "Pronunciation" : definition;
}

/// <summary>The optional attributes of a word: Reading (its kana), Theme (its stage's) and HideRomaji="1".</summary>
public readonly record struct WordExtras(string? Reading, string? Theme, bool HideRomaji);
