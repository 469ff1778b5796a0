namespace Mirelorn.Core;

/// <summary>The entries of the game's sound table, by what they are for.</summary>
public enum SoundId
{
    Click = 0,
    LobbyMusic = 1,
    Correct = 2,
    Wrong = 3,
    Victory = 4,
    Defeat = 5,
    Reward = 6,
    LevelUp = 7,
    Unlock = 8,
    Hit = 9,
    BattleMusic = 10,
    HeroDown = 11,
    Critical = 12,
    TimerTick = 13,
    TitleMusic = 14,
    StoryMusic = 15,
}
