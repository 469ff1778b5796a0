/*
 * Runs the lobby's posts panel against a posts address and checks the rows, the claims and the
 * notice it leads to. PostLobby.Start boots a game, fills the profile and ends in Visit, which
 * loads the lobby and waits for the download; a test then claims rows and reads the profile back.
 * Two numbers are in play: the n of an element Post_n names its row PostItem_n, while the Id
 * attribute names the profile key Post_Id that remembers the post as read or claimed. The posts
 * come either from a real server process that published them or from a test server with a fixed
 * reply, which can also serve documents that are malformed.
 */
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Server.Tests.Support;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Online;

/// <summary>The real lobby with the posts panel built into it, reading the posts from a given address.</summary>
public sealed class PostLobby : IDisposable
{
    public const string Scene = "PostLobby";
    public readonly TestGame Game = new();
    public GameHost Host = null!;
    public ProfileStore Profile => Host.Profile;
    /// <summary>
    /// Null until Visit first loads the scene, because the scene's builder assigns it; each further
    /// load assigns it again.
    /// </summary>
    public Action Open = null!;

    /// <summary>
    /// The profile belongs to the running host, so it can be filled only after the boot, yet it has
    /// to be filled before Visit, whose list depends on the player id and the remembered posts. The
    /// callback runs last and can therefore replace the two keys set here. A second call on the
    /// same object, after Game.Stop, starts again on the data the first run left.
    /// </summary>
    public PostLobby Start(string postsUrl, string userId = "hero_me", Action<ProfileStore>? profile = null)
    {
        var settings = TestGame.NoWeb;
        settings["Posts:Url"] = postsUrl;
        Host = Game.Start(InstallScene.Name, settings, e => e.RegisterScene(Scene, () =>
        {
            IntroScene.Create();
            // The lobby's own posts button opens the panel.
            Open = () => Engine.Current.Find("Bn_Open_Post")?.GetComponent<Button>()?.Press();
        }), paced: true);
        // Startup may come to rest on the story or on the intro; either one shows that it has
        // moved on from InstallScene.
        Assert.True(Host.StepUntil(() => Host.Engine.activeSceneName is StoryScene.Name or IntroScene.Name, 10));
        Profile.SetString("StoryDone", "1");
        Profile.SetString("UserId", userId);
        profile?.Invoke(Profile);
        return Visit();
    }

    /// <summary>Opens the lobby again, as on every return to it, and waits for the posts download.</summary>
    public PostLobby Visit()
    {
        // The steps come before the lookup so that the component found belongs to the new lobby;
        // one left from the last visit would have a filled log and end the wait at once.
        Host.Engine.LoadScene(Scene);
        Host.Step();
        Host.Step();
        var load = Host.Engine.FindAny("LoadDataFromWeb")!.GetComponent<LoadDataFromWeb>()!;
        // The log fills when a download fails as well as when it succeeds: the tests with a broken
        // document pass through this same wait. The two steps after it give the lobby time to
        // build its rows.
        Assert.True(Host.StepUntil(() => load._loadLog.Length > 0, 10));
        Host.Step();
        Host.Step();
        return this;
    }

    public PostMgr Mgr => PostMgr._postMgr!;
    /// <summary>
    /// Counts active rows only, in child order. A claimed row stays here until the next visit.
    /// </summary>
    public List<SceneObject> Rows => Host.Engine.FindAny("Scroll_Post_Content")!.children.Where(c => c.activeSelf).ToList();
    /// <summary>
    /// Takes the number from the document, not the position in the list: with Post_3 to Post_8
    /// dropped, the fourth row is still Row(9).
    /// </summary>
    public SceneObject Row(int number) => Host.Engine.FindAny("PostItem_" + number)!;
    public string Label(SceneObject row, string name) => row.FindChild(name)!.GetComponent<Label>()!.text;
    /// <summary>
    /// A null from Find is read as a hidden icon. Objects that must be reached while hidden go
    /// through FindAny instead.
    /// </summary>
    public bool IconShown => Host.Engine.Find("Image_PostIcon") != null;
    public string Info => Host.Engine.FindAny("LabelInfoMessage")!.GetComponent<Label>()!.text;

    /// <summary>Taps a row's claim button, which a player sees only on a post with a gift.</summary>
    public void Claim(int number)
    {
        // Press acts on the component directly, so the test itself has to rule out a button that
        // the player could not see.
        var button = Row(number).FindChild("Bn_GetReward")!;
        Assert.True(button.activeSelf, $"post {number} has no claim button");
        button.GetComponent<Button>()!.Press();
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}

public sealed class PostTests
{
    /// <summary>
    /// A null version leaves the Version element out altogether, which differs from publishing an
    /// empty one.
    /// </summary>
    static string Doc(string posts, string? version = null) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<rows>\n" + posts +
        (version == null ? "" : $"<Version Version=\"{version}\" />\n") + "</rows>";

    /// <summary>
    /// The texts go into the markup unescaped, so they must not hold quotes, ampersands or angle
    /// brackets. In these tests kind 0 is news, 1 pays gold, 2 rubies and 3 energy; 11 and 13 pay
    /// gold and energy like 1 and 3, but only to the player named in UserId.
    /// </summary>
    static string Post(int n, int id, int kind, int reward, string user = "", string name = "Gift", string info = "For you") =>
        $"<Post_{n} Id=\"{id}\" Kind=\"{kind}\" Name=\"{name}\" Info=\"{info}\" Reward=\"{reward}\" UserId=\"{user}\" />\n";

    [Fact]
    public void Posts_from_the_real_server_are_listed_claimed_once_and_gone_on_the_next_visit()
    {
        using var server = new ServerProcess(Storage.Sqlite);
        var file = Path.Combine(server.DataDir, "posts.xml");
        // Six posts are published and five are listed, since the last one names another player.
        // Ids start at 100 while rows start at 0, so a mix-up of the two would show in the profile
        // keys checked below.
        File.WriteAllText(file, Doc(
            Post(0, 100, 0, 0, name: "Welcome") + Post(1, 101, 1, 1500) + Post(2, 102, 2, 3) + Post(3, 103, 3, 5) +
            Post(4, 104, 11, 250, "hero_me") + Post(5, 105, 12, 99, "hero_other"), Device.AppVersion));
        Assert.Equal(0, server.Command("publish-posts", file).exit);

        using var lobby = new PostLobby().Start(server.Url("/posts/posts.xml"), profile: p =>
        {
            p.SetInt("MyGold", 1000);
            p.SetInt("MyRuby", 2);
            p.SetInt("UserAp", 1);
        });
        Assert.Equal(["PostItem_0", "PostItem_1", "PostItem_2", "PostItem_3", "PostItem_4"], lobby.Rows.Select(r => r.name));
        Assert.Equal(5, lobby.Mgr._dataCount);
        Assert.True(lobby.IconShown);
        // News has no claim button; a gift has one.
        Assert.False(lobby.Row(0).FindChild("Bn_GetReward")!.activeSelf);
        Assert.True(lobby.Row(0).FindChild("Image_News")!.activeSelf);
        Assert.True(lobby.Row(1).FindChild("Bn_GetReward")!.activeSelf);
        Assert.Equal("[Welcome]", lobby.Label(lobby.Row(0), "Label_ItemName"));
        Assert.Equal("1,500", lobby.Label(lobby.Row(1), "Label_Reward"));
        Assert.Equal("", lobby.Label(lobby.Row(0), "Label_Reward"));
        // Kinds 1 and 11 share one picture: the addressed gift looks like the open one.
        Assert.True(lobby.Row(1).FindChild("Image_Reward_1")!.activeSelf);
        Assert.True(lobby.Row(4).FindChild("Image_Reward_1")!.activeSelf);
        Assert.False(lobby.Row(1).FindChild("Image_Reward_0")!.activeSelf);

        lobby.Open();
        lobby.Host.StepFor(0.4f);
        Assert.True(BackKeyMgr._backKeyMgr!._isPost);
        // The open panel has shown the news: it is read, as a claim is remembered.
        Assert.Equal(1, lobby.Profile.GetInt("Post_100"));
        // Falls from 5 to 4 because the count covers posts still waiting to be read or claimed,
        // not the rows listed.
        Assert.Equal(4, lobby.Mgr._dataCount);

        lobby.Claim(1);
        // 1000 at the start plus 1500. Row 4 later adds 250, giving the 2750 checked further down.
        Assert.Equal(2500, lobby.Profile.GetInt("MyGold"));
        Assert.Equal("You got 1,500 gold!", lobby.Info);
        Assert.Equal(1, lobby.Profile.GetInt("Post_101"));
        Assert.False(lobby.Row(1).FindChild("Bn_GetReward")!.activeSelf);
        Assert.True(lobby.Host.Engine.FindAny("PostItem_1")!.FindChild("Image_Claimed")!.activeInHierarchy);
        // Calls the handler straight past the hidden button: the second claim must be refused by
        // the handler too, so the gold stays at 2500.
        lobby.Row(1).GetComponent<PostItem>()!.OnClick();
        Assert.Equal(2500, lobby.Profile.GetInt("MyGold"));

        lobby.Claim(2);
        Assert.Equal(5, lobby.Profile.GetInt("MyRuby"));
        Assert.Equal("You got 3 rubies!", lobby.Info);
        lobby.Claim(3);
        Assert.Equal(6, lobby.Profile.GetInt("UserAp"));
        Assert.Equal("You got 5 energy!", lobby.Info);
        // One gift is still open, so the icon stays; the claim of row 4 brings the count to
        // nothing and hides it, although the five rows remain listed.
        Assert.True(lobby.IconShown);
        lobby.Claim(4);
        Assert.Equal(2750, lobby.Profile.GetInt("MyGold"));
        Assert.False(lobby.IconShown);
        Assert.Equal(5, lobby.Rows.Count);

        // The back key closes the posts panel first.
        Input.InjectKey(Key.Escape);
        lobby.Host.Step();
        lobby.Host.Step();
        lobby.Host.StepFor(0.4f);
        Assert.False(BackKeyMgr._backKeyMgr!._isPost);
        // A closed panel is parked 2000 units to the left, not deactivated, so its position tells
        // whether it is closed.
        Assert.Equal(-2000, lobby.Host.Engine.FindAny("Panel_Post")!.localPosition.X);

        lobby.Visit();
        // Each of the five ids now has its key in the profile, the news included, and the sixth
        // post was never this player's.
        Assert.Empty(lobby.Rows);
        Assert.False(lobby.IconShown);
        Assert.True(lobby.Host.Engine.FindAny("Label_PostEmpty")!.activeSelf);
        Assert.Equal(2750, lobby.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void The_other_players_post_is_listed_for_that_player_only_and_a_newer_version_is_told()
    {
        using var server = new ServerProcess(Storage.Sqlite);
        var file = Path.Combine(server.DataDir, "posts.xml");
        File.WriteAllText(file, Doc(Post(0, 7, 13, 4, "hero_other"), "99.0.0"));
        Assert.Equal(0, server.Command("publish-posts", file).exit);

        // The block ends the first game before the second starts, since both reach their panel
        // through the one static PostMgr field.
        using (var mine = new PostLobby().Start(server.Url("/posts/posts.xml")))
        {
            Assert.Empty(mine.Rows);
            Assert.False(mine.IconShown);
            // Text 62 is the update notice: 99.0.0 differs from the running version, and the
            // notice appears even though no post is listed.
            Assert.Equal(LanguageDataLoad.Text(62), mine.Info);
        }
        using var other = new PostLobby().Start(server.Url("/posts/posts.xml"), "hero_other", p => p.SetInt("UserAp", 0));
        Assert.Single(other.Rows);
        other.Claim(0);
        Assert.Equal(4, other.Profile.GetInt("UserAp"));
    }

    /// <summary>Documents the server would refuse to publish, as a hand-edited file or another host might serve them.</summary>
    [Fact]
    public void A_faulty_posts_document_pays_nothing_wrong_and_nothing_twice()
    {
        using var server = new TestServer();
        // The query is part of the route because the lobby appends the player id, by default
        // hero_me. Post_3 repeats the Id of Post_2 and is dropped, so one id cannot pay twice.
        // Post_4 has no numeric Id, Post_5 no Reward and Post_6 no addressee. Post_9 sits exactly
        // on the cap and stays, and Post_1000 is well formed but for its high number, which keeps
        // it off the list.
        server.Route("/posts.xml?UserId=hero_me", Reply.Text(Doc(
            Post(0, 1, 1, -500) +
            Post(1, 2, 7, 100) +
            Post(2, 3, 1, 40) + Post(3, 3, 1, 40) +
            "<Post_4 Id=\"x\" Kind=\"1\" Name=\"n\" Info=\"i\" Reward=\"10\" UserId=\"\" />\n" +
            "<Post_5 Id=\"6\" Kind=\"1\" Name=\"n\" Info=\"i\" UserId=\"\" />\n" +
            "<Post_6 Id=\"7\" Kind=\"11\" Name=\"n\" Info=\"i\" Reward=\"10\" />\n" +
            Post(7, 8, 2, int.MaxValue) + Post(8, 10, 1, 1_000_001) + Post(9, 11, 2, 1_000_000) +
            Post(10, 12, 1, 10, name: new string('N', 81)) + Post(11, 13, 1, 10, info: new string('I', 501)) +
            Post(1000, 9, 1, 10))));
        using var lobby = new PostLobby().Start(server.Url("/posts.xml"), profile: p => { p.SetInt("MyGold", 300); p.SetInt("MyRuby", 5); });

        // Rewards over the host's cap of 1,000,000 and titles or bodies past their length are not listed.
        Assert.Equal(["PostItem_0", "PostItem_1", "PostItem_2", "PostItem_9"], lobby.Rows.Select(r => r.name));
        Assert.All(Enumerable.Range(0, 4), k => Assert.False(lobby.Row(1).FindChild("Image_Reward_" + k)!.activeSelf));
        // A negative amount and an unknown kind pay nothing: news, with no claim button, read once the panel shows them.
        Assert.All(new[] { 0, 1 }, n => Assert.False(lobby.Row(n).FindChild("Bn_GetReward")!.activeSelf));
        lobby.Open();
        lobby.Host.StepFor(0.4f);
        // These keys carry Ids 1 and 2, which belong to rows 0 and 1, not to the elements Post_1
        // and Post_2.
        Assert.Equal((1, 1), (lobby.Profile.GetInt("Post_1"), lobby.Profile.GetInt("Post_2")));
        Assert.Equal(300, lobby.Profile.GetInt("MyGold"));
        lobby.Claim(2);
        Assert.Equal(340, lobby.Profile.GetInt("MyGold"));
        lobby.Claim(9);
        // 5 plus the largest allowed reward: the cap limits a single gift, not the balance it is
        // added to.
        Assert.Equal(1_000_005, lobby.Profile.GetInt("MyRuby"));
        Assert.False(lobby.IconShown);
    }

    [Fact]
    public void A_claim_whose_stored_row_cannot_be_read_is_still_a_claim()
    {
        using var server = new TestServer();
        server.Route("/posts.xml?UserId=hero_me", Reply.Text(Doc(Post(0, 101, 1, 1500) + Post(1, 102, 1, 40))));
        using var lobby = new PostLobby().Start(server.Url("/posts.xml"), profile: p => { p.SetInt("MyGold", 300); p.SetInt("Post_101", 1); });
        Assert.Equal(["PostItem_1"], lobby.Rows.Select(r => r.name));
        // The game is stopped first so that its profile is on disk and no longer in use when the
        // row is changed behind its back.
        lobby.Game.Stop();
        Mirelorn.Tests.Core.StartupTests.RawSql(lobby.Game.DataDir, "UPDATE entries SET value = NULL WHERE key = 'Post_101'");

        // Runs on the same data without a profile callback, so the 300 gold come from the first
        // run. The key of post 101 still exists but has no value, and its presence alone keeps the
        // post off the list; claiming post 102 gives 300 + 40 = 340.
        lobby.Start(server.Url("/posts.xml"));
        Assert.Equal(["PostItem_1"], lobby.Rows.Select(r => r.name));
        lobby.Claim(1);
        Assert.Equal(340, lobby.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void A_posts_document_with_a_DTD_is_not_read_so_no_entity_can_grow_it()
    {
        // 494 bytes that an entity-expanding reader would grow into a title of 5,000,000 characters.
        var bomb = "<?xml version=\"1.0\"?>\n<!DOCTYPE rows [\n<!ENTITY a \"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\">\n" +
                   "<!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">\n<!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">\n" +
                   "<!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\">\n<!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\">\n]>\n<rows>\n" +
                   "<Post_0 Id=\"1\" Kind=\"1\" Name=\"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\" Info=\"i\" Reward=\"10\" UserId=\"\" />\n" +
                   "<Post_1 Id=\"2\" Kind=\"1\" Name=\"plain\" Info=\"i\" Reward=\"10\" UserId=\"\" />\n</rows>";
        using var server = new TestServer();
        server.Route("/posts.xml?UserId=hero_me", Reply.Text(bomb));
        using var lobby = new PostLobby().Start(server.Url("/posts.xml"));
        // Post_1 uses no entity and would be listed on its own, so an empty list shows that the
        // document is refused as a whole.
        Assert.Empty(lobby.Rows);
        Assert.False(lobby.IconShown);
        Assert.True(Log.Contains("Posts document not read"));
    }

    /// <summary>
    /// Three ways to fail: no markup, markup cut off inside a tag, and well-formed markup whose
    /// root is not rows.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><rows><Post_0 Id=")]
    [InlineData("<?xml version=\"1.0\"?><other />")]
    public void A_broken_download_leaves_the_lobby_without_posts(string body)
    {
        using var server = new TestServer();
        server.Route("/posts.xml?UserId=hero_me", Reply.Text(body));
        using var lobby = new PostLobby().Start(server.Url("/posts.xml"));
        Assert.Empty(lobby.Rows);
        Assert.False(lobby.IconShown);
        Assert.Null(lobby.Host.CrashMessage);
    }

    /// <summary>
    /// Null publishes no version, and "same" stands for Device.AppVersion, which an attribute
    /// argument cannot hold as it must be a constant. The low 1.0 raises the notice just as 99.0.0
    /// does, because the texts are compared for equality and not for order.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("same", false)]
    [InlineData("1.0", true)]
    [InlineData("99.0.0", true)]
    public void The_update_notice_shows_when_the_published_version_differs_as_text(string? version, bool notice)
    {
        using var server = new TestServer();
        var published = version == "same" ? Device.AppVersion : version;
        server.Route("/posts.xml?UserId=hero_me", Reply.Text(Doc(Post(0, 1, 0, 0), published)));
        using var lobby = new PostLobby().Start(server.Url("/posts.xml"));
        Assert.Equal(notice ? LanguageDataLoad.Text(62) : "", lobby.Info);
    }

    /// <summary>
    /// Left unescaped, the &amp; and = inside the id would start a second parameter named b. An
    /// empty id adds no query at all.
    /// </summary>
    [Fact]
    public void The_player_id_is_escaped_in_the_posts_address()
    {
        Assert.Equal("http://h/posts.xml?UserId=a%26b%3Dc%20d", LoadDataFromWeb.PostsAddress("http://h/posts.xml", "a&b=c d"));
        Assert.Equal("http://h/posts.xml", LoadDataFromWeb.PostsAddress("http://h/posts.xml", ""));
    }
}
