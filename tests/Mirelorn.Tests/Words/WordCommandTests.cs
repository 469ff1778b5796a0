/*
 * Runs the course and review commands through Program.Main with the console redirected, and checks
 * the exit code, the tab-separated lines and the error text. A test fills its own profile folder
 * first, closes the store, and then runs a command. Several tests compare the folder's bytes
 * before and after, because these commands must only read. The clock is fixed at Now, which
 * decides which words are due.
 */
using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

// The commands write to the console, which the whole process shares.
[Collection(RunsAlone.Name)]
public sealed class WordCommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder appears when a test writes a profile, and some tests
    /// depend on it being absent.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-words-cli-" + Guid.NewGuid().ToString("N"));
    readonly HostState _state = new();
    static readonly DateTime Now = new(2025, 3, 7, 9, 15, 0);
    static readonly string Delivered = Assets.ReadText("data/WordData.xml");

    public WordCommandTests()
    {
        // The state must be current before the log and the clock are set, since those settings
        // belong to the current state.
        _state.MakeCurrent();
        Log.Quiet = true;
        Device.Now = () => Now;
    }

    public void Dispose()
    {
        // A test that wrote no profile has no folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    static (int code, string[] lines, string err) Run(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        // The tuple is built from left to right, so both writers are read after Main has finished.
        // The finally block puts the console back even when Main throws; otherwise the rest of the
        // process would write into these buffers.
        try { return (Program.Main(args), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    void Profile(Action<ProfileStore> fill)
    {
        // The store is closed on return, so the snapshot and the command that follow see a
        // finished profile.
        using var s = ProfileStore.Open(_dir);
        fill(s);
    }

    /// <summary>Every file of the data folder with its bytes, to show that a command changed nothing.</summary>
    Dictionary<string, string> Folder() => Directory.GetFiles(_dir).ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>A whole word document of made-up words; word 5 alone has a theme, with a tab in it.</summary>
    static string Document() =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<rows>\n" + string.Join("\n", Enumerable.Range(0, 655).Select(i =>
            $"  <WORD_{i} Japanese=\"語{i}\" Pronunciation=\"[go{i}]\" English=\"meaning {i}\" Reading=\"ご{i}\"{(i == 5 ? " Theme=\"numbers&#9;to ten\"" : "")} />"))
        + "\n</rows>\n";

    [Fact]
    public void Course_prints_a_stage_a_line_a_word_with_the_options_of_its_own_stage()
    {
        Profile(s => s.SetString("WordData", Document()));
        var before = Folder();

        var (code, lines, err) = Run("course", "--stage", "1", "--data-dir", _dir);

        Assert.Equal((0, ""), (code, err));
        // The fields are stage, number, word, kana, pronunciation without brackets, definition,
        // theme and options. The tab in word 5's theme becomes a space, or it would split the row.
        // Options are printed in number order: word 7, whose nearest words are 6, 5 and 8, shows
        // 5,6,8.
        Assert.Equal(
        [
            "1\t5\t語5\tご5\tgo5\tmeaning 5\tnumbers to ten\t6,7,8",
            "1\t6\t語6\tご6\tgo6\tmeaning 6\t\t7,8,9",
            "1\t7\t語7\tご7\tgo7\tmeaning 7\t\t5,6,8",
            "1\t8\t語8\tご8\tgo8\tmeaning 8\t\t6,7,9",
            "1\t9\t語9\tご9\tgo9\tmeaning 9\t\t6,7,8",
        ], lines);
        Assert.Equal(before, Folder());
    }

    [Fact]
    public void Course_without_a_profile_lists_all_655_delivered_words_each_offering_three_of_its_stage()
    {
        var (code, lines, _) = Run("course", "--data-dir", _dir);

        Assert.Equal(0, code);
        Assert.Equal(655, lines.Length);
        // Reading a missing profile must not create its folder.
        Assert.False(Directory.Exists(_dir));
        var rows = lines.Select(l => l.Split('\t')).ToList();
        Assert.All(rows, r => Assert.Equal(8, r.Length));
        Assert.Equal(Enumerable.Range(0, 655).Select(n => n.ToString()), rows.Select(r => r[1]));
        Assert.Equal(Enumerable.Range(0, 131), rows.Select(r => int.Parse(r[0])).Distinct());
        foreach (var stage in rows.GroupBy(r => r[0]))
        {
            var words = stage.Select(r => r[1]).ToList();
            Assert.Equal(5, words.Count);
            // The options must come from the same five words without the word itself; the subset
            // check says nothing about how many there are, so the next line does.
            Assert.All(stage, r => Assert.Subset(words.Where(w => w != r[1]).ToHashSet(), r[7].Split(',').ToHashSet()));
            Assert.All(stage, r => Assert.Equal(3, r[7].Split(',').Length));
        }
        // Stage 31 opens group B: its first word no longer meets the end of group A.
        Assert.Equal("31\t155", string.Join('\t', rows[155][..2]));
        Assert.Equal("156,157,158", rows[155][7]);
    }

    [Fact]
    public void Course_on_a_profile_with_unusable_words_shows_the_delivered_ones_and_says_so()
    {
        // WORD_0 alone, without a pronunciation or definition, is no usable document. The command
        // still succeeds with the delivered words, tells why on the error stream and leaves the
        // stored text alone.
        Profile(s => s.SetString("WordData", "<rows><WORD_0 Japanese=\"x\" /></rows>"));
        var before = Folder();
        var (code, lines, err) = Run("course", "--stage", "0", "--data-dir", _dir);
        Assert.Equal(0, code);
        var first = System.Xml.Linq.XDocument.Parse(Delivered).Root!.Element("WORD_0")!;
        Assert.StartsWith($"0\t0\t{first.Attribute("Japanese")!.Value}\t{first.Attribute("Reading")!.Value}\t", lines[0]);
        Assert.Contains("cannot be used", err);
        Assert.Equal(before, Folder());
    }

    /// <summary>
    /// Stages run from 0 to 130, so 131 is the first one refused. The option without a value is
    /// followed by --data-dir in the arguments, and review and profile take no stage at all.
    /// </summary>
    [Theory]
    [InlineData("course", "--stage", "131")]
    [InlineData("course", "--stage", "-1")]
    [InlineData("course", "--stage", "one")]
    [InlineData("course", "--stage")]
    [InlineData("review", "--stage", "1")]
    [InlineData("profile", "--stage", "1")]
    public void A_bad_stage_is_refused_with_code_2(params string[] args)
    {
        var (code, lines, err) = Run([.. args, "--data-dir", _dir]);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.NotEqual("", err);
    }

    [Fact]
    public void Review_prints_the_words_due_now_the_longest_waiting_first()
    {
        Profile(s =>
        {
            s.SetString("WordData", Document());
            // due since yesterday, due later today, due in ten minutes, bookmarked an hour ago, taken out, unreadable
            s.SetString("WordMemory_3", "1;2;0;2.3;5;0;20250304T100000;20250306T100000;1;0;0");
            // The eighth field is the due time. This word is due at 18:00 today but already listed
            // at 09:15, since a word in review is due from midnight; word 151, still in its
            // learning steps, waits for 09:25.
            s.SetString("WordMemory_150", "1;2;0;2.3;5;0;20250305T180000;20250307T180000;2;0;0");
            s.SetString("WordMemory_151", "1;1;1;2.3;5;0;20250307T091500;20250307T092500;1;0;0");
            // Never answered, so the last review is empty; the mark 1 in the last field, a
            // bookmark, is what makes it due. Word 8 below has mark 2, taken out, and stays off
            // the list.
            s.SetString("WordMemory_7", "1;0;0;0;0;0;;20250307T081500;0;0;1");
            s.SetString("WordMemory_8", "1;2;0;2.3;5;0;20250301T100000;20250303T100000;1;0;2");
            // A record that cannot be read is skipped without an error message and does not stop
            // the others.
            s.SetString("WordMemory_9", "1;2;zero");
        });
        var before = Folder();

        var (code, lines, err) = Run("review", "--data-dir", _dir);

        Assert.Equal((0, ""), (code, err));
        Assert.Equal(
        [
            "3\t語3\tmeaning 3\t2025-03-06 10:00",
            "150\t語150\tmeaning 150\t2025-03-07 18:00",
            "7\t語7\tmeaning 7\t2025-03-07 08:15",
        ], lines);
        Assert.Equal(before, Folder());

        // At 09:25 word 151 falls due and, as the latest to do so, is the last line.
        Device.Now = () => Now.AddMinutes(10);
        Assert.Equal("151\t語151\tmeaning 151\t2025-03-07 09:25", Run("review", "--data-dir", _dir).lines[^1]);
    }

    [Fact]
    public void Review_prints_nothing_when_nothing_is_due_or_there_is_no_profile()
    {
        // Due on 9 March, two days after Now.
        Profile(s => s.SetString("WordMemory_3", "1;2;0;2.3;5;0;20250307T090000;20250309T090000;1;0;0"));
        Assert.Equal((0, 0), (Run("review", "--data-dir", _dir).code, Run("review", "--data-dir", _dir).lines.Length));

        // The parent folder exists here, but this one does not and must not be created.
        var missing = Path.Combine(_dir, "none");
        var (code, lines, _) = Run("review", "--data-dir", missing);
        Assert.Equal((0, 0), (code, lines.Length));
        Assert.False(Directory.Exists(missing));
    }

    [Theory]
    [InlineData("course")]
    [InlineData("review")]
    public void A_damaged_profile_is_reported_with_code_2_and_left_as_it_is(string command)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, ProfileStore.FileName);
        File.WriteAllBytes(path, "not a database"u8.ToArray().Concat(new byte[4096]).ToArray());
        var before = Folder();
        var (code, lines, err) = Run(command, "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains("cannot be read", err);
        // The comparison covers file names as well as bytes, so a repaired file or an extra one
        // beside it would fail the test.
        Assert.Equal(before, Folder());
    }
}
