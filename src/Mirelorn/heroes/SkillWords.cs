using System.Globalization;
using Mirelorn.Core;

namespace Mirelorn.Heroes;

/// <summary>
/// A hero's skills in plain words for the player ("+0.5 s to answer", "Blocks one hit"). The skill
/// codes ("Time_+0.5", "Shield_x1") stay in the labels that scripts read; these words are what is drawn.
/// </summary>
public static class SkillWords
{
    /// <summary>Skill kinds as the stat table numbers them: more answer time, blocked hits, revivals.</summary>
    public const int Time = 0, Shield = 1, Rebirth = 2;

    /// <summary>One skill of an amount: seconds for the time skill, a count for the others.</summary>
    public static string Of(int kind, float amount)
    {
        var n = amount.ToString(CultureInfo.InvariantCulture);
        return kind switch
        {
            Time => LanguageDataLoad.Format(TextId.N0SToAnswer, n),
            Shield => amount == 1 ? LanguageDataLoad.Text(TextId.BlocksOneHit) : LanguageDataLoad.Format(TextId.Blocks0Hits, n),
            Rebirth => amount == 1 ? LanguageDataLoad.Text(TextId.RevivesOnce) : LanguageDataLoad.Format(TextId.Revives0Times, n),
            _ => "",
        };
    }

    /// <summary>
    /// The words of every line of a skill text ("Time_+0.5\nShield_x1"); a line that is no skill code
    /// ("None") stays as it is.
    /// </summary>
    public static string Lines(string codes) =>
        string.Join("\n", codes.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Line));

    static string Line(string code)
    {
        (string prefix, int kind)[] kinds = [("Time_+", Time), ("Shield_x", Shield), ("Rebirth_x", Rebirth)];
        foreach (var (prefix, kind) in kinds)
            if (code.StartsWith(prefix, StringComparison.Ordinal)
                && float.TryParse(code.AsSpan(prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
                return Of(kind, amount);
        return code;
    }
}
