using System.Xml;
using System.Xml.Linq;

namespace Mirelorn.Online;

/// <summary>What a posts document may hold, as the game reads it and the host publishes it.</summary>
public static class PostsFormat
{
    /// <summary>The largest gift a post may carry.</summary>
    public const int MaxReward = 1_000_000;

    /// <summary>Longest title and body; the posts panel shows a line or two of each.</summary>
    public const int MaxNameLength = 80, MaxInfoLength = 500;

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        // No DTD, so no entity can grow a small document into a huge one.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>The document, read without any DTD; XmlException when it is not well-formed or carries one.</summary>
    public static XDocument Load(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        return XDocument.Load(reader);
    }

    /// <summary>Null when a post's title, body and reward are within what the game shows and pays; else why not.</summary>
    public static string? Problem(string name, string info, int reward) =>
        name.Length > MaxNameLength ? $"its Name has {name.Length} characters, more than {MaxNameLength}"
        : info.Length > MaxInfoLength ? $"its Info has {info.Length} characters, more than {MaxInfoLength}"
        : reward > MaxReward ? $"its reward {reward} is more than {MaxReward}"
        : null;
}
