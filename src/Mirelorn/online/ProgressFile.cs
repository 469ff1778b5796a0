using System.Globalization;
using System.Text;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>The progress file: a text snapshot of the part of the profile that a backup carries.</summary>
public static class ProgressFile
{
    /// <summary>The game's package identifier, which a file must carry to be restored here.</summary>
    public const string AppId = ProgressFileFormat.AppId;

    /// <summary>Keys and type codes in file order; 531 in all.</summary>
    public static readonly IReadOnlyList<(string Key, char Code)> Layout = BuildLayout();

    static List<(string, char)> BuildLayout()
    {
        var l = new List<(string, char)>();
        for (int n = 0; n < 500; n++) l.Add((Keys.Stage(n).Name, 'i'));
        for (int k = 0; k < 4; k++) l.Add((Keys.Stage(100000 + k).Name, 'i'));
        for (int k = 0; k < 4; k++) l.Add((Keys.StageScore(100000 + k).Name, 'i'));
        for (int h = 0; h < 9; h++) l.Add((Keys.Hero(h).Name, 'i'));
        foreach (var k in new[] { Keys.SelectHero, Keys.SelectStageNum, Keys.StageGroupLock(0), Keys.StageGroupLock(1), Keys.StageGroupLock(2), Keys.MyGold, Keys.MyRuby, Keys.UserAp, Keys.UserApMax })
            l.Add((k.Name, 'i'));
        foreach (var k in new[] { Keys.LastPlayTime, Keys.LastChargeTime, Keys.UserId, Keys.RecDate, Keys.RecDateDailyGold })
            l.Add((k.Name, 's'));
        return l;
    }

    /// <summary>One entry line, line feed included, with the value read from the profile under its code.</summary>
    public static string NodeDataText(ProfileStore profile, string key, char code)
    {
        var value = code switch
        {
            'i' => profile.GetInt(key).ToString(CultureInfo.InvariantCulture),
            'f' => profile.GetFloat(key).ToString(CultureInfo.InvariantCulture),
            _ => profile.GetString(key),
        };
        return "<Data Name='" + Escape(key) + "' Value='" + Escape(value) + "' Format='" + code + "' />\n";
    }

    /// <summary>
    /// The file text, or null (with the reason) when it would not be well-formed. Plain values go in
    /// as they are; the few characters that would break an attribute are written as references, so a
    /// restored id holding an apostrophe cannot make every later backup fail.
    /// </summary>
    public static string? Write(ProfileStore profile, string appId, DateTime today, out string? problem)
    {
        var sb = new StringBuilder(32 * 1024);
        sb.Append("<?xml version='1.0' encoding='utf-8'?>\n<rows>\n");
        sb.Append("<Header AppId='").Append(Escape(appId)).Append("' SaveDate='")
          .Append(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("' />\n");
        foreach (var (key, code) in Layout) sb.Append(NodeDataText(profile, key, code));
        sb.Append("</rows>");
        var text = sb.ToString();
        problem = Parse(text, out _);
        return problem == null ? text : null;
    }

    static string Escape(string s)
    {
        if (s.AsSpan().IndexOfAny("'<&>\"\t\n\r") < 0) return s;
        var sb = new StringBuilder(s.Length + 16);
        foreach (var c in s)
            sb.Append(c switch
            {
                '\'' => "&apos;",
                '<' => "&lt;",
                '>' => "&gt;",
                '&' => "&amp;",
                '"' => "&quot;",
                // Attribute values turn raw line breaks and tabs into spaces when read.
                '\t' => "&#9;",
                '\n' => "&#10;",
                '\r' => "&#13;",
                _ => c.ToString(),
            });
        return sb.ToString();
    }

    /// <summary>Reads a file: null when it can be used, otherwise why not.</summary>
    public static string? Parse(string text, out ProgressContent content) => ProgressFileFormat.Parse(text, out content);

    /// <summary>What a restore did.</summary>
    public sealed record RestoreResult(int Written, IReadOnlyList<string> Skipped);

    /// <summary>
    /// Writes every entry into the profile, whatever its key, and commits them together. An entry is
    /// skipped (and logged) when its value does not parse under its code, when the key already holds
    /// another type (readers of that key would see it as absent), or when it would replace the word
    /// document with one the battle cannot play. Unknown codes are passed over, as always.
    /// </summary>
    public static RestoreResult Restore(ProfileStore profile, IReadOnlyList<ProgressEntry> entries, Action<string>? debugLog = null)
    {
        var types = new Dictionary<string, ProfileType>(StringComparer.Ordinal);
        foreach (var e in profile.Entries()) types[e.Key] = e.Type;
        var writes = new List<ProfileEntry>(entries.Count);
        var skipped = new List<string>();
        foreach (var (name, value, format) in entries)
        {
            ProfileEntry entry;
            switch (format)
            {
                case "i" when int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var i):
                    debugLog?.Invoke("IntData / " + name + " / " + i);
                    entry = new ProfileEntry(name, ProfileType.Int, i, 0, "");
                    break;
                case "s":
                    debugLog?.Invoke("StringData / " + name + " / " + value);
                    entry = new ProfileEntry(name, ProfileType.Text, 0, 0, value);
                    break;
                case "f" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                    debugLog?.Invoke("FloatData / " + name + " / " + f.ToString(CultureInfo.InvariantCulture));
                    entry = new ProfileEntry(name, ProfileType.Float, 0, f, "");
                    break;
                case "i" or "f":
                    skipped.Add(name);
                    Log.Warn($"Restore skips {name}: \"{value}\" is not a value of code {format}");
                    continue;
                default:
                    continue;
            }
            if (types.TryGetValue(name, out var had) && had != entry.Type)
            {
                skipped.Add(name);
                Log.Warn($"Restore skips {name}: the file gives a {entry.TypeName}, the profile holds a {TypeName(had)} there");
                continue;
            }
            if (name == "WordData" && WordDocument.Problem(value) is { } why)
            {
                skipped.Add(name);
                Log.Warn($"Restore skips WordData: {why}");
                continue;
            }
            types[name] = entry.Type;
            writes.Add(entry);
        }
        foreach (var w in writes)
        {
            switch (w.Type)
            {
                case ProfileType.Int: profile.SetInt(w.Key, w.Int); break;
                case ProfileType.Float: profile.SetFloat(w.Key, w.Float); break;
                default: profile.SetString(w.Key, w.Text); break;
            }
        }
        // One commit for the whole restore, at once rather than at the end of the frame.
        profile.Flush();
        return new RestoreResult(writes.Count, skipped);
    }

    static string TypeName(ProfileType t) => new ProfileEntry("", t, 0, 0, "").TypeName;
}
