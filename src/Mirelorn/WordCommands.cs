using System.Globalization;
using Mirelorn.Battle;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn;

/// <summary>
/// The command-line views of the course and of the player's review, for course authors and
/// scripts. Both only read: the profile is opened read-only and nothing in the data folder changes.
/// </summary>
public static class WordCommands
{
    public const int StageCount = 131;

    /// <summary>
    /// One tab-separated line a word: stage, word number, word, kana, romaji, meaning, theme, and the
    /// word numbers a stage battle offers as its wrong options. The words are the profile's, or
    /// the delivered ones where there is no profile or its words cannot be used.
    /// </summary>
    public static int Course(string dataDir, int? onlyStage, TextWriter output, TextWriter error)
    {
        if (onlyStage is { } s && (s < 0 || s >= StageCount))
        {
            error.WriteLine($"There is no stage {s}: stages run from 0 to {StageCount - 1}");
            return 2;
        }
        if (Open(dataDir, error, out var profile) is int failed) return failed;
        using (profile)
        {
            if (Words(profile, error) is not { } words) return 3;
            for (int stage = onlyStage ?? 0; stage <= (onlyStage ?? StageCount - 1); stage++)
            {
                var (min, max) = SystemMgr.StageRange(stage);
                var rule = AnswerOptions.Range(min, max, words.Count - 1);
                for (int w = min; w <= max && w < words.Count; w++)
                {
                    var word = words[w];
                    output.WriteLine(string.Join('\t', stage.ToString(CultureInfo.InvariantCulture), w.ToString(CultureInfo.InvariantCulture),
                        Field(word.Word), Field(word.Kana), Field(word.Romaji), Field(word.Meaning), Field(word.Theme),
                        string.Join(',', rule.WrongFor(w).Order())));
                }
            }
        }
        return 0;
    }

    /// <summary>The words due now, one tab-separated line each: word number, word, meaning, due time; nothing when none is due.</summary>
    public static int Review(string dataDir, DateTime now, TextWriter output, TextWriter error)
    {
        if (Open(dataDir, error, out var profile) is int failed) return failed;
        if (profile == null)
        {
            error.WriteLine($"There is no profile in {dataDir}");
            return 0;
        }
        using (profile)
        {
            var due = ReviewSchedule.Read(profile, WordDocument.WordCount).DueAt(now);
            if (due.Count == 0) return 0;
            if (Words(profile, error) is not { } words) return 3;
            foreach (var m in due)
            {
                var word = m.Word < words.Count ? words[m.Word] : new CourseWord("", "", "", "", "");
                output.WriteLine(string.Join('\t', m.Word.ToString(CultureInfo.InvariantCulture), Field(word.Word), Field(word.Meaning),
                    m.Card.Due.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)));
            }
        }
        return 0;
    }

    /// <summary>The profile opened read-only (null when there is none), or the exit code when it cannot be read.</summary>
    static int? Open(string dataDir, TextWriter error, out ProfileStore? profile)
    {
        Log.Quiet = true;
        profile = null;
        try
        {
            profile = ProfileStore.OpenReadOnly(dataDir);
            return null;
        }
        catch (ProfileUnavailableException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
    }

    readonly record struct CourseWord(string Word, string Kana, string Romaji, string Meaning, string Theme);

    /// <summary>Every word as the game would show it: from the profile's word document, else from the delivered one.</summary>
    static List<CourseWord>? Words(ProfileStore? profile, TextWriter error)
    {
        string definition = profile?.GetString("DefinitionLanguage") is { Length: > 0 } d && GameSetting.DefinitionLanguage.Contains(d) ? d : "English";
        string? document = profile?.GetString("WordData");
        if (document is { Length: > 0 } && WordDocument.Problem(document, definition) is string problem)
        {
            error.WriteLine($"The profile's word data cannot be used ({problem}); these are the words delivered with the game");
            document = null;
        }
        if (document is not { Length: > 0 })
        {
            try { document = Assets.ReadText(WordDataLoad.DeliveredDocument); }
            catch (IOException e)
            {
                error.WriteLine($"The delivered word data {WordDataLoad.DeliveredDocument} cannot be read: {e.Message}");
                return null;
            }
        }
        WordDocument.Read(document, GameSetting.StudyLanguage, definition, WordDocument.WordCount, out var entries, out var meanings);
        var kana = WordDocument.Attribute(document, "Reading");
        var theme = WordDocument.Attribute(document, "Theme");
        var words = new List<CourseWord>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i] ?? "";
            int bracket = entry.IndexOf('[');
            string word = bracket < 0 ? entry : entry[..bracket];
            string romaji = bracket < 0 ? "" : entry[bracket..].Trim('[', ']');
            words.Add(new CourseWord(word, kana[i] ?? "", romaji, meanings[i] ?? "", theme[i] ?? ""));
        }
        return words;
    }

    /// <summary>A value on one line of one column.</summary>
    static string Field(string value) => value.ReplaceLineEndings(" ").Replace('\t', ' ');
}
