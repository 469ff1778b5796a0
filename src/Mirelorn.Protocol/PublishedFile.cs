using System.Globalization;

namespace Mirelorn.Core;

/// <summary>The published word-data files as the game's start-up reads them.</summary>
public static class PublishedFile
{
    /// <summary>The "?xml" mark at the second character that a published file must carry.</summary>
    public static bool HasXmlMark(string text) => text.Length >= 5 && string.CompareOrdinal(text, 1, "?xml", 0, 4) == 0;

    /// <summary>The published version number: the second "_"-separated field of the version file.</summary>
    public static int? ParseVersion(string text)
    {
        var fields = text.Split('_');
        if (fields.Length < 2) return null;
        return int.TryParse(fields[1], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
