using System.Xml;
using System.Xml.Linq;

namespace Mirelorn.Online;

/// <summary>One "Data" line of a progress file: profile key, value text and type code.</summary>
public readonly record struct ProgressEntry(string Name, string Value, string Format);

/// <summary>A progress file that was read: its header (last one wins, empty when absent) and entries in file order.</summary>
public sealed record ProgressContent(string AppId, string SaveDate, IReadOnlyList<ProgressEntry> Entries);

/// <summary>Reading a progress file, as a restore reads it; the backup host checks uploads with the same reader.</summary>
public static class ProgressFileFormat
{
    /// <summary>The game's package identifier, which a file must carry to be restored here.</summary>
    public const string AppId = "com.mirelorn.vocab";

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>
    /// Reads a file. Null when it can be used, otherwise why not: not well-formed, or a "Data" element
    /// without its Name, Value and Format. Only /rows/Header and /rows/Data count, as in any reader of it.
    /// </summary>
    public static string? Parse(string text, out ProgressContent content)
    {
        content = new ProgressContent("", "", []);
        XDocument doc;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            return "not well-formed XML: " + e.Message;
        }
        string appId = "", date = "";
        var entries = new List<ProgressEntry>();
        var root = doc.Root;
        if (root != null && root.Name == "rows")
        {
            foreach (var e in root.Elements())
            {
                if (e.Name == "Header")
                {
                    appId = (string?)e.Attribute("AppId") ?? "";
                    date = (string?)e.Attribute("SaveDate") ?? "";
                }
                else if (e.Name == "Data")
                {
                    if (e.Attribute("Name") is not { } n || e.Attribute("Value") is not { } v || e.Attribute("Format") is not { } f)
                        return $"a Data element lacks its Name, Value or Format ({Line(e)})";
                    entries.Add(new ProgressEntry(n.Value, v.Value, f.Value));
                }
            }
        }
        content = new ProgressContent(appId, date, entries);
        return null;
    }

    /// <summary>Null when a restore here would take the file; otherwise why it would refuse it.</summary>
    public static string? Problem(string text) =>
        Parse(text, out var content) is { } problem ? problem
        : content.AppId != AppId ? "it is not a progress file of this game"
        : null;

    static string Line(XElement e) => e is IXmlLineInfo li && li.HasLineInfo() ? "line " + li.LineNumber : e.ToString(SaveOptions.DisableFormatting);
}
