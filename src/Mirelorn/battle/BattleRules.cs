using Mirelorn.Core;

namespace Mirelorn.Battle;

/// <summary>A stage won: its stars and the gold they pay.</summary>
public readonly record struct StageOutcome(int Stars, int Gold);

/// <summary>
/// The battle's arithmetic, apart from its scene: blows, critical hits, rebirths, a won stage's stars
/// and gold, a dungeon's pay and the hit rate. The battle manager plays these out.
/// </summary>
public static class BattleRules
{
    /// <summary>Answered with more than this share of the answer time left, a right answer strikes twice as hard.</summary>
    public const float CriticalShare = 0.7f;

    /// <summary>The hero's blow for a right answer: attack less defence, at least 1, doubled when critical.</summary>
    public static (int Damage, bool Critical) HeroBlow(int attack, int defence, float timeLeftShare)
    {
        int d = Math.Max(1, attack - defence);
        bool critical = timeLeftShare > CriticalShare;
        return (critical ? d * 2 : d, critical);
    }

    /// <summary>The princess's follow-up: half the hero's plain blow, and always at least one point.</summary>
    public static int PrincessBlow(int attack, int defence) => Math.Max(1, (attack - defence) / 2);

    /// <summary>The monster's blow for a wrong answer or a time-out: attack less defence, at least 1.</summary>
    public static int MonsterBlow(int attack, int defence) => Math.Max(1, attack - defence);

    /// <summary>A hero who stands up again (a rebirth, a revive) has half of its hit points.</summary>
    public static int RevivedHp(int maxHp) => maxHp / 2;

    /// <summary>A won stage: three stars without a hit taken, two for one or two, one for more; 60, 40 or 20 gold per stage number from 1.</summary>
    public static StageOutcome StageWon(int stage, int hitsTaken)
    {
        int stars = hitsTaken == 0 ? 3 : hitsTaken <= 2 ? 2 : 1;
        return new StageOutcome(stars, 20 * stars * (stage + 1));
    }

    /// <summary>The stars a stage keeps: a replay never lowers them.</summary>
    public static int KeptStars(int stored, int won) => Math.Max(stored, won);

    /// <summary>A dungeon run pays ten gold a right answer.</summary>
    public static int DungeonGold(float score) => (int)(score * 10);

    /// <summary>Correct answers per question as a whole percentage, halves rounded up ("67%" for 6 of 9).</summary>
    public static string HitRate(float questions, float correct) => Amounts.Percent((long)correct, (long)questions);
}
