using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The lobby's posts: builds one row per unclaimed post of the downloaded document, keeps the
/// post icon shown while any is left to claim, and tells of a newer published version.
/// </summary>
public sealed class PostMgr : Behaviour
{
    public static PostMgr? _postMgr => Instance<PostMgr>.Current;

    /// <summary>The posts panel's objects, handed over by the scene.</summary>
    public PostView view = null!;
    public SceneObject _panelPost => view.Panel;
    public SceneObject _postSlotObj => view.SlotTemplate;
    public SceneObject _postIcon => view.Badge;
    public string _gameVersion = Device.AppVersion;
    public int _dataCount;
    /// <summary>Shown while the list has no rows at all.</summary>
    public SceneObject? _emptyText => view.EmptyText;

    public const int LastPostNumber = 999;

    protected internal override void Awake()
    {
        Instance<PostMgr>.Set(this);
        _dataCount = 0;
        _postIcon.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        Instance<PostMgr>.Clear(this);
    }

    /// <summary>A post as read from its element; null (and a log line) when it cannot be read.</summary>
    public sealed record PostData(int Id, int Kind, string Name, string Info, int Reward, string UserId);

    public static PostData? ReadPost(XElement e)
    {
        static int? Int(XElement e, string name) =>
            int.TryParse((string?)e.Attribute(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
        if (Int(e, "Id") is not int id || Int(e, "Kind") is not int kind || Int(e, "Reward") is not int reward)
        {
            Log.Warn($"Post {e.Name.LocalName} skipped: Id, Kind and Reward must be whole numbers");
            return null;
        }
        var post = new PostData(id, kind, (string?)e.Attribute("Name") ?? "", (string?)e.Attribute("Info") ?? "", reward, (string?)e.Attribute("UserId") ?? "");
        // Nothing the host would publish: no row, no payment.
        if (PostsFormat.Problem(post.Name, post.Info, post.Reward) is { } why)
        {
            Log.Warn($"Post {e.Name.LocalName} skipped: {why}");
            return null;
        }
        return post;
    }

    public static bool IsPersonal(int kind) => kind is 11 or 12 or 13;

    /// <summary>A personal post belongs to the player whose id it names; an empty id belongs to nobody.</summary>
    public static bool IsForThisPlayer(PostData p) => IsForThisPlayer(p.Kind, p.UserId);

    public static bool IsForThisPlayer(int kind, string userId)
    {
        var mine = Keys.UserId.Get();
        return !IsPersonal(kind) || (mine.Length > 0 && userId == mine);
    }

    public void CallPost(string postAll)
    {
        XDocument doc;
        try
        {
            doc = PostsFormat.Load(postAll);
        }
        catch (XmlException e)
        {
            Log.Warn("Posts document not read: " + e.Message);
            return;
        }
        var root = doc.Root;
        if (root == null || root.Name.LocalName != "rows")
        {
            Log.Warn("Posts document not read: its root is not rows");
            return;
        }
        // One payment per post id: a repeated id is listed once.
        var listed = new HashSet<int>();
        for (int i = 0; i <= LastPostNumber; i++)
        {
            foreach (var e in root.Elements("Post_" + i.ToString(CultureInfo.InvariantCulture)))
            {
                if (ReadPost(e) is not { } p) continue;
                // A claim is a stored row, even one that cannot be read: a post is never paid twice.
                if (Keys.Post(p.Id).Stored) continue;
                if (!IsForThisPlayer(p)) continue;
                if (!listed.Add(p.Id))
                {
                    Log.Warn($"Post {e.Name.LocalName} skipped: its Id {p.Id} is listed already");
                    continue;
                }
                AddRow(i, p);
                _dataCount++;
            }
        }
        ResizeList();
        if (root.Elements("Version").LastOrDefault()?.Attribute("Version") is { } version) _gameVersion = version.Value;
        CheckGameVersion();
        if (_dataCount > 0) _postIcon.SetActive(true);
    }

    void AddRow(int number, PostData p)
    {
        var row = _postSlotObj.Instantiate(_postSlotObj.parent);
        row.localScale = Vector3.One;
        row.name = "PostItem_" + number.ToString(CultureInfo.InvariantCulture);
        var item = row.GetComponent<PostItem>()!;
        item._postId = p.Id;
        item._postKind = p.Kind;
        item._postName = p.Name;
        item._postInfo = p.Info;
        item._postReward = p.Reward;
        item._postUserId = p.UserId;
        row.SetActive(true);
    }

    /// <summary>The list's content grows with its rows, so the view scrolls over all of them.</summary>
    void ResizeList()
    {
        var content = _postSlotObj.parent;
        if (content == null) return;
        int rows = content.children.Count(c => c.activeSelf);
        if (content.GetComponent<GridLayout>() is { } grid)
            content.size = new Vector2(content.size.X, Math.Max(0, rows * (grid.cellSize.Y + grid.spacing.Y) - grid.spacing.Y));
        _emptyText?.SetActive(rows == 0);
    }

    public void CheckGameVersion()
    {
        Log.Info("phone_" + Device.AppVersion);
        if (!string.Equals(Device.AppVersion, _gameVersion, StringComparison.Ordinal))
            Notices.Info(LanguageDataLoad.Text(TextId.ANewVersionOfMirelorn));
    }

    /// <summary>The panel is open: the news on it has been seen.</summary>
    public void MarkNewsRead()
    {
        var content = _postSlotObj.parent;
        if (content == null) return;
        foreach (var row in content.children.ToArray())
            if (row.activeSelf && row != _postSlotObj) row.GetComponent<PostItem>()?.MarkRead();
    }

    public void ConfirmPost()
    {
        _dataCount--;
        if (_dataCount <= 0) _postIcon.SetActive(false);
    }
}
