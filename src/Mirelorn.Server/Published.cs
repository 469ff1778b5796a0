using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Microsoft.Extensions.Options;
using Mirelorn.Core;
using Mirelorn.Online;

namespace Mirelorn.Server;

/// <summary>
/// The folder of published files: the word-data version file and document and the posts document.
/// Files are read once and again only when they change on disk (checked at most once a second).
/// </summary>
public sealed class Published(IOptions<StorageOptions> storage, IOptions<PostsOptions> posts, TimeProvider time)
{
    public string Folder { get; } = Path.Combine(storage.Value.Folder(), "published");
    public string VersionFile => Path.Combine(Folder, "worddata", "version.txt");
    public string WordFile => Path.Combine(Folder, "worddata", "WordData.xml");
    public string PostsFile => Path.Combine(Folder, "posts", "posts.xml");

    public static readonly UTF8Encoding StrictUtf8 = new(false, true);

    sealed class Cached
    {
        public DateTime Stamp;
        public long Length = -1;
        public long CheckedAt = long.MinValue / 2;
        public byte[]? Bytes;
        public PostsDocument? Posts;
        public byte[]? Gzip;
        public byte[]? Brotli;
    }

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Cached> _cache = new();

    /// <summary>The file's bytes, or null when nothing is published there.</summary>
    public byte[]? Read(string path) => Load(path).Bytes;

    /// <summary>The file's bytes gzip-compressed, made once per version of the file.</summary>
    public byte[]? ReadGzip(string path)
    {
        var c = Load(path);
        return c.Bytes == null ? null : c.Gzip ??= Compress(c.Bytes);
    }

    /// <summary>The file's bytes Brotli-compressed (smaller than gzip), made once per version of the file.</summary>
    public byte[]? ReadBrotli(string path)
    {
        var c = Load(path);
        if (c.Bytes == null) return null;
        return c.Brotli ??= BrotliOf(c.Bytes);
    }

    static byte[] BrotliOf(byte[] bytes)
    {
        var output = new byte[System.IO.Compression.BrotliEncoder.GetMaxCompressedLength(bytes.Length)];
        return System.IO.Compression.BrotliEncoder.TryCompress(bytes, output, out int n, quality: 11, window: 22) ? output[..n] : Compress(bytes);
    }

    public static byte[] Compress(byte[] bytes)
    {
        using var m = new MemoryStream();
        using (var z = new System.IO.Compression.GZipStream(m, System.IO.Compression.CompressionLevel.SmallestSize)) z.Write(bytes);
        return m.ToArray();
    }

    public PostsDocument? Posts() => Load(PostsFile) is { Bytes: { } bytes } c ? c.Posts ??= PostsDocument.Parse(StrictUtf8.GetString(bytes), PostsFormat.MaxReward, out _) : null;

    long Millis => (long)time.GetElapsedTime(0).TotalMilliseconds;

    Cached Load(string path)
    {
        // Most requests find a fresh entry and take no lock.
        if (_cache.TryGetValue(path, out var c) && Millis - Volatile.Read(ref c.CheckedAt) < 1000) return c;
        lock (_cache)
        {
            c = _cache.GetOrAdd(path, _ => new Cached());
            long now = Millis;
            if (now - c.CheckedAt < 1000) return c;
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                _cache[path] = c = new Cached { CheckedAt = now };
                return c;
            }
            if (info.LastWriteTimeUtc == c.Stamp && info.Length == c.Length && c.Bytes != null)
            {
                Volatile.Write(ref c.CheckedAt, now);
                return c;
            }
            try
            {
                var bytes = File.ReadAllBytes(path);
                var fresh = new Cached { Stamp = info.LastWriteTimeUtc, Length = bytes.Length, CheckedAt = now, Bytes = bytes };
                _cache[path] = fresh;
                return fresh;
            }
            catch (IOException)
            {
                return c; // being replaced right now: the old one serves until the next check
            }
        }
    }

    public static string VersionText(int version) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<version>WordData_{version.ToString(CultureInfo.InvariantCulture)}_</version>\n";

    /// <summary>Validates a word document as the game does and publishes it under the next version; the new version, or null with the reason.</summary>
    public int? PublishWords(byte[] file, out string problem)
    {
        if (!TryText(file, out var text, out problem)) return null;
        if (!PublishedFile.HasXmlMark(text)) { problem = "the document does not begin with the XML declaration"; return null; }
        if (WordDocument.Problem(text) is { } why) { problem = why; return null; }
        int old = File.Exists(VersionFile) && PublishedFile.ParseVersion(File.ReadAllText(VersionFile)) is int v ? v : 0;
        int next = old + 1;
        // The document first: a game that sees the new version must find the new document.
        WriteAtomically(WordFile, StrictUtf8.GetBytes(text));
        WriteAtomically(VersionFile, StrictUtf8.GetBytes(VersionText(next)));
        return next;
    }

    public bool PublishPosts(byte[] file, out string problem)
    {
        if (!TryText(file, out var text, out problem)) return false;
        if (PostsDocument.Parse(text, posts.Value.MaxReward, out var problems) == null || problems.Count > 0)
        {
            problem = string.Join("; ", problems);
            return false;
        }
        WriteAtomically(PostsFile, StrictUtf8.GetBytes(text));
        return true;
    }

    static bool TryText(byte[] file, out string text, out string problem)
    {
        problem = "";
        var body = file.AsSpan();
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
        try
        {
            text = StrictUtf8.GetString(body);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            problem = "the file is not UTF-8 text";
            return false;
        }
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>One post of the posts document.</summary>
public sealed record Post(int Number, int Id, int Kind, int Reward, string UserId, XElement Element)
{
    public bool IsPersonal => Kind is 11 or 12 or 13;
}

/// <summary>
/// The posts document, checked as the game reads it, and served per player: a post for one player
/// ("UserId", kinds 11 to 13) goes only into the answer to that player's request.
/// </summary>
public sealed class PostsDocument
{
    public static readonly int[] Kinds = [0, 1, 2, 3, 10, 11, 12, 13];
    static readonly string[] Required = ["Id", "Kind", "Name", "Info", "Reward", "UserId"];

    public required IReadOnlyList<Post> Posts { get; init; }
    public required XElement Root { get; init; }
    byte[]? _public;
    byte[]? _publicGzip;

    /// <summary>Null when the text is not a posts document at all; problems lists every fault found (publishing refuses any).</summary>
    public static PostsDocument? Parse(string text, int maxReward, out List<string> problems)
    {
        problems = new();
        if (!PublishedFile.HasXmlMark(text)) { problems.Add("the document does not begin with the XML declaration"); return null; }
        XDocument doc;
        try
        {
            doc = PostsFormat.Load(text);
        }
        catch (XmlException e)
        {
            problems.Add("not well-formed XML: " + e.Message);
            return null;
        }
        if (doc.Root is not { Name.LocalName: "rows" } root || root.Name.NamespaceName.Length > 0) { problems.Add("the root element is not rows"); return null; }
        var posts = new List<Post>();
        var ids = new HashSet<int>();
        foreach (var e in root.Elements())
        {
            var name = e.Name.LocalName;
            if (name == "Version")
            {
                if (e.Attribute("Version") == null) problems.Add("Version has no Version attribute");
                continue;
            }
            if (!name.StartsWith("Post_", StringComparison.Ordinal)) { problems.Add($"{name} is neither a post nor the version"); continue; }
            var digits = name[5..];
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 999
                || number.ToString(CultureInfo.InvariantCulture) != digits)
            {
                problems.Add($"{name}: the game reads only Post_0 to Post_999");
                continue;
            }
            var missing = Required.Where(a => e.Attribute(a) == null).ToList();
            if (missing.Count > 0) { problems.Add($"{name} has no {string.Join(", ", missing)}"); continue; }
            if (!Int(e, "Id", out var id) || !Int(e, "Kind", out var kind) || !Int(e, "Reward", out var reward))
            {
                problems.Add($"{name}: Id, Kind and Reward must be whole numbers");
                continue;
            }
            var user = (string)e.Attribute("UserId")!;
            if (!Kinds.Contains(kind)) problems.Add($"{name}: kind {kind} is not one the game pays or shows");
            if (reward < 0 || reward > maxReward) problems.Add($"{name}: reward {reward} is outside 0 to {maxReward}");
            else if (PostsFormat.Problem((string)e.Attribute("Name")!, (string)e.Attribute("Info")!, reward) is { } why) problems.Add($"{name}: {why}");
            if (!ids.Add(id)) problems.Add($"{name}: Id {id} is used twice, and each copy would pay");
            if (kind is 11 or 12 or 13 && user.Length == 0) problems.Add($"{name}: a post for one player needs its UserId");
            posts.Add(new Post(number, id, kind, reward, user, e));
        }
        return new PostsDocument { Posts = posts, Root = root };
    }

    static bool Int(XElement e, string attribute, out int value) =>
        int.TryParse((string?)e.Attribute(attribute), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>As <see cref="For"/>, gzip-compressed; the copy for all players is compressed once.</summary>
    public byte[] GzipFor(string? userId)
    {
        bool own = !string.IsNullOrEmpty(userId) && Posts.Any(p => p.IsPersonal && p.UserId == userId);
        return own ? Published.Compress(For(userId)) : _publicGzip ??= Published.Compress(For(null));
    }

    /// <summary>The document as this player gets it: every post for all, and that player's own.</summary>
    public byte[] For(string? userId)
    {
        bool own = !string.IsNullOrEmpty(userId) && Posts.Any(p => p.IsPersonal && p.UserId == userId);
        if (!own && _public != null) return _public;
        var copy = new XElement(Root);
        var personal = new HashSet<XElement>(Posts.Where(p => p.IsPersonal && (string.IsNullOrEmpty(userId) || p.UserId != userId)).Select(p => p.Element));
        // Copies keep order, so the posts to drop are found by position.
        var originals = Root.Elements().ToList();
        var copies = copy.Elements().ToList();
        for (int i = 0; i < originals.Count; i++)
            if (personal.Contains(originals[i])) copies[i].Remove();
        var bytes = Published.StrictUtf8.GetBytes("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" + copy.ToString(SaveOptions.DisableFormatting));
        if (!own) _public = bytes;
        return bytes;
    }
}
