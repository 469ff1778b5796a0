/*
 * Checks the progress file in both directions: SaveData turns the profile into an XML text, and a
 * text placed in _loadData is checked by ReadHeader and written back into the profile by ReadData.
 * The outcome of each read is a message in the scene's Recorder, while Snapshot shows what changed
 * in the profile. Reading is strict about the file and lenient about values: a malformed file
 * writes nothing, but a value that cannot be used costs only its own entry.
 */
using Mirelorn.Core;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Online;

public sealed class ProgressFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts from its own
    /// freshly opened scene.
    /// </summary>
    readonly BackupScene _scene = new BackupScene().Open();
    ProfileStore Profile => _scene.Host.Profile;

    static string Text(int n) => LanguageDataLoad.Text(n);

    /// <summary>
    /// The type goes into the compared text, so an entry that came back as a text instead of a
    /// number would count as a change.
    /// </summary>
    Dictionary<string, string> Snapshot() => Profile.Entries().ToDictionary(e => e.Key, e => e.TypeName + ":" + e.ValueText);

    [Fact]
    public void A_seeded_profile_gives_531_entries_in_the_exact_layout()
    {
        var text = _scene.Save.SaveData();

        var lines = text.Split('\n');
        Assert.Equal("<?xml version='1.0' encoding='utf-8'?>", lines[0]);
        Assert.Equal("<rows>", lines[1]);
        Assert.Equal("<Header AppId='com.mirelorn.vocab' SaveDate='2016-03-17' />", lines[2]);
        // Three lines precede the data, so entry k is at lines[3 + k]: the 531 entries run from
        // index 0 to 530, and the closing tag follows as the last line.
        Assert.Equal(531, lines.Count(l => l.StartsWith("<Data ", StringComparison.Ordinal)));
        Assert.Equal("<Data Name='Stage_0' Value='0' Format='i' />", lines[3]);
        Assert.Equal("<Data Name='Stage_131' Value='-1' Format='i' />", lines[3 + 131]);
        Assert.Equal("<Data Name='Stage_100003_Score' Value='0' Format='i' />", lines[3 + 507]);
        Assert.Equal("<Data Name='Hero_0' Value='1' Format='i' />", lines[3 + 508]);
        Assert.Equal("<Data Name='UserApMax' Value='5' Format='i' />", lines[3 + 525]);
        Assert.Equal("<Data Name='LastPlayTime' Value='03/17/2016 22:37:44' Format='s' />", lines[3 + 526]);
        // Absent until the first daily gold: written as an empty text.
        Assert.Equal("<Data Name='RecDateDailyGold' Value='' Format='s' />", lines[3 + 530]);
        Assert.Equal("</rows>", lines[^1]);
        Assert.EndsWith("</rows>", text);
    }

    [Fact]
    public void Reading_back_the_file_just_written_changes_nothing()
    {
        Profile.SetInt("MyGold", 123456);
        Profile.SetInt("Stage_7", 3);
        // An absent key is saved as an empty text, so reading it back could add an entry that the
        // snapshot lacks. Giving it a value first keeps the comparison fair.
        Profile.SetString("RecDateDailyGold", "3/17");
        var before = Snapshot();

        _scene.Save._loadData = _scene.Save.SaveData();
        _scene.Save.ReadHeader();
        _scene.Save.ReadData();

        Assert.Equal(["header: 2016-03-17", "CompleteDataRead"], _scene.Recorder.Got);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_value_that_would_break_the_markup_is_written_as_a_reference_and_read_back_unchanged()
    {
        // The apostrophe would end the attribute, which is delimited by single quotes. Tab and
        // line break are the subtler cases: an XML reader turns them into spaces inside an
        // attribute unless they are written as character references.
        Profile.SetString("UserId", "O'Neil <&> \"x\"\ttab\nline");
        var text = _scene.Save.SaveData();
        Assert.NotEqual("", text);
        // Overwritten in between, so the final match can only come from the text that was read.
        Profile.SetString("UserId", "other");
        _scene.Save._loadData = text;
        _scene.Save.ReadData();
        Assert.Equal("O'Neil <&> \"x\"\ttab\nline", Profile.GetString("UserId"));
    }

    /// <summary>
    /// Leaves the rows element open; each test adds its content and the closing tag.
    /// </summary>
    const string Head = "<?xml version='1.0' encoding='utf-8'?>\n<rows>\n";

    /// <summary>
    /// The second case differs from the first in one capital letter, so the id is compared by exact
    /// case. With two headers the later one decides, whether it is the right one or the wrong one.
    /// </summary>
    [Theory]
    [InlineData("<Header AppId='com.mirelorn.vocab' SaveDate='2020-01-02' />", "header: 2020-01-02")]
    [InlineData("<Header AppId='com.Mirelorn.vocab' SaveDate='2020-01-02' />", "load: 146")]
    [InlineData("", "load: 146")]
    [InlineData("<Header AppId='other' SaveDate='1' /><Header AppId='com.mirelorn.vocab' SaveDate='2' />", "header: 2")]
    [InlineData("<Header AppId='com.mirelorn.vocab' SaveDate='1' /><Header AppId='other' SaveDate='2' />", "load: 146")]
    public void The_header_must_name_this_game_exactly_and_the_last_one_counts(string header, string expected)
    {
        _scene.Save._loadData = Head + header + "\n</rows>";
        _scene.Save.ReadHeader();
        // Attribute arguments must be constants, so the cases carry the number 146 and the
        // language text is put in here.
        Assert.Equal([expected.Replace("146", Text(146))], _scene.Recorder.Got);
    }

    /// <summary>
    /// An unclosed element, a missing Format, a missing Name and a DTD. Each body also holds a
    /// sound MyGold entry, which must not reach the profile: nothing is stored before the whole
    /// file has been read.
    /// </summary>
    [Theory]
    [InlineData("<Data Name='MyGold' Value='5' Format='i' /><Data Name='MyRuby' Value='7' Format='i' >")]
    [InlineData("<Data Name='MyGold' Value='5' Format='i' /><Data Name='MyRuby' Value='7' />")]
    [InlineData("<Data Name='MyGold' Value='5' Format='i' /><Data Value='7' Format='i' />")]
    [InlineData("<!DOCTYPE rows [<!ENTITY a 'x'>]><Data Name='MyGold' Value='5' Format='i' />")]
    public void A_file_that_cannot_be_read_whole_is_told_as_damaged_and_writes_nothing(string body)
    {
        var before = Snapshot();
        _scene.Save._loadData = Head + "<Header AppId='com.mirelorn.vocab' SaveDate='1' />\n" + body + "\n</rows>";

        _scene.Save.ReadHeader();
        _scene.Save.ReadData();

        // Both calls read the text for themselves, so the damage is reported twice.
        Assert.Equal(["load: " + GameDataSaveMgr.DamagedText, "load: " + GameDataSaveMgr.DamagedText], _scene.Recorder.Got);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_restore_writes_every_entry_but_skips_values_the_profile_could_not_use()
    {
        // SelectHero stands last on purpose of the check: it is stored only if the unusable
        // entries before it are passed over without ending the restore.
        _scene.Save._loadData = Head + "<Header AppId='com.mirelorn.vocab' SaveDate='1' />\n" + string.Concat(
            "<Data Name='MyGold' Value='900' Format='i' />",
            "<Data Name='Stage_5' Value='-1' Format='i' />",
            "<Data Name='BgmVolume' Value='0.15' Format='f' />",
            "<Data Name='SomethingNew' Value='hello' Format='s' />",
            "<Data Name='MyRuby' Value='lots' Format='i' />",           // does not parse
            "<Data Name='UserAp' Value='99999999999' Format='i' />",    // beyond 32 bits
            "<Data Name='SoundVolume' Value='NaN' Format='f' />",       // no number to store
            "<Data Name='Loudness' Value='1e39' Format='f' />",         // past a 32-bit float: no value, not infinity
            "<Data Name='UserId' Value='7' Format='i' />",              // UserId holds a text
            "<Data Name='WordData' Value='&lt;rows/&gt;' Format='s' />", // no words to play with
            "<Data Name='Hero_1' Value='3' Format='x' />",              // unknown code: passed over
            "<Data Name='SelectHero' Value='2' Format='i' />") + "\n</rows>";
        var userId = Profile.GetString("UserId");
        var words = Profile.GetString("WordData");

        _scene.Save.ReadData();

        Assert.Equal(["CompleteDataRead"], _scene.Recorder.Got);
        Assert.Equal(900, Profile.GetInt("MyGold"));
        Assert.Equal(-1, Profile.GetInt("Stage_5"));
        Assert.Equal(0.15f, Profile.GetFloat("BgmVolume"));
        Assert.Equal("hello", Profile.GetString("SomethingNew"));
        Assert.Equal(2, Profile.GetInt("SelectHero"));
        // A skipped entry leaves the profile's own value in place, here 0 rubies and 5 energy, and
        // does not reset it.
        Assert.Equal(0, Profile.GetInt("MyRuby"));
        Assert.Equal(5, Profile.GetInt("UserAp"));
        Assert.False(Profile.HasKey("SoundVolume") && float.IsNaN(Profile.GetFloat("SoundVolume")));
        Assert.Equal(userId, Profile.GetString("UserId"));
        Assert.Equal(words, Profile.GetString("WordData"));
        Assert.Equal(0, Profile.GetInt("Hero_1"));
        Assert.False(Profile.HasKey("Loudness"));
        Assert.False(Profile.HasPendingWrites);

        // Committed as it returns: a fresh start reads the restored values.
        _scene.Game.Stop();
        // Opened from disk after the game has stopped, so the values cannot come from the running
        // game's memory.
        using var reopened = ProfileStore.OpenReadOnly(_scene.Game.DataDir)!;
        Assert.Equal(900, reopened.GetInt("MyGold"));
        Assert.Equal("hello", reopened.GetString("SomethingNew"));
    }

    public void Dispose() => _scene.Dispose();
}
