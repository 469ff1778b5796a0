using System.Security.Cryptography;
using System.Text;

namespace Mirelorn.Online;

/// <summary>
/// What the game and its backup server agree on: the id rule, the request hash and the answer texts.
/// The server builds against this same code, so the two cannot drift apart.
/// </summary>
public static class BackupProtocol
{
    public const string Uploaded = "Uploaded!";
    public const string AlreadyName = "AlreadyName";
    public const string DownloadOk = "download_ok";
    public const string AlreadyUsed = "It is already used data.";
    public const string WrongPassword = "The password is incorrect.";
    public const string NoData = "There is no data.";

    /// <summary>The game's id and password fields take no more characters than this, so a longer new id could never be typed back in.</summary>
    public const int MaxIdLength = 16;

    /// <summary>The answer of a server that refuses more tries for a while.</summary>
    public const string TooManyTries = "Too many tries";

    /// <summary>What the game shows for a refusal of more tries, with the minutes to wait (at least 1).</summary>
    public static string TooManyTriesText(int minutes) =>
        minutes <= 1 ? TooManyTries + ": wait 1 minute" : TooManyTries + ": wait " + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes";

    /// <summary>At least 2 characters, each an ASCII letter, digit or "_"; ids and passwords alike.</summary>
    public static bool FollowsIdRule(string? text)
    {
        if (text is null || text.Length < 2) return false;
        foreach (var c in text)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    /// <summary>MD5 of the UTF-8 bytes of id + secret, as 32 lower-case hex digits.</summary>
    public static string RequestHash(string id, string secret) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(id + secret)));
}
