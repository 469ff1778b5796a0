using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>Whoever shows the game's short messages and plays its effect sounds: the lobby does, in its message boxes.</summary>
public interface INoticeBoard
{
    void ShowWarningMessage(string text);
    void ShowInfoMessage(string text);
    void ShowInfoMessageLvUp(string text);
    void EffectSoundPlay(SoundId sound);
    void PlayBnSound();
}

/// <summary>
/// The game's messages and effect sounds, for every panel of a scene that has a notice board; a
/// message with no board to show it writes one log line, a sound or click with none is silent.
/// </summary>
public static class Notices
{
    sealed class Holder
    {
        public INoticeBoard? Board;
    }

    /// <summary>The running scene's board, or none.</summary>
    public static INoticeBoard? Board => PerHost<Holder>.Value?.Board is { } b && (b is not Behaviour m || m.IsAlive) ? b : null;

    public static void Use(INoticeBoard board) => PerHost<Holder>.Get(() => new()).Board = board;

    public static void Leave(INoticeBoard board)
    {
        if (PerHost<Holder>.Value is { } h && h.Board == board) h.Board = null;
    }

    public static void Warn(string text) => Show(text, b => b.ShowWarningMessage(text));
    public static void Info(string text) => Show(text, b => b.ShowInfoMessage(text));
    public static void LevelUp(string text) => Show(text, b => b.ShowInfoMessageLvUp(text));
    public static void Sound(SoundId sound) => Board?.EffectSoundPlay(sound);
    public static void Click() => Board?.PlayBnSound();

    static void Show(string text, Action<INoticeBoard> show)
    {
        if (Board is { } b) show(b);
        else Log.Error($"The message \"{text}\" has no receiver: no notice board in this scene");
    }
}
