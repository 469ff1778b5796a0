using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Features;

public enum LobbyState
{
    Main = 0, Hero = 1, Achieve = 2, Option = 3, Shop = 4,
    DungeonA = 5, DungeonB = 6, DungeonC = 7, DungeonD = 8, DungeonE = 9,
    Quit = 10, PreLesson = 11, MiniGame = 12, MiniGamePlay = 13, DailyRecord = 14,
    // The popups over a panel, which the back key closes first.
    StageInfo = 20, Post = 21, HeroInfo = 22, GetHero = 23, Bookmark = 24, Letter = 25, GamesServices = 26, Question = 27,
    // Over any scene: quitting with changes that could not be saved.
    QuitUnsaved = 28,
    // The lobby's question without energy, the mini game's result.
    NoEnergy = 29, MiniGameResult = 30,
}

/// <summary>The lobby's objects the back key needs beyond its panels: the button that asks to quit.</summary>
public sealed class BackKeyView
{
    public Button Exit = null!;
}

/// <summary>
/// The back key (Esc) closes what the lobby shows on top, by pressing its close button as a tap
/// would: the newest open panel or popup, and on the main screen it asks to quit. The lobby's state
/// is the newest open panel's.
/// </summary>
public sealed class BackKeyMgr : Behaviour
{
    public static BackKeyMgr? _backKeyMgr => Instance<BackKeyMgr>.Current;

    public BackKeyView view = null!;

    /// <summary>The state of the newest open panel (not a popup), else the main screen.</summary>
    public int _gameState => Panels.TopState(s => s <= (int)LobbyState.DailyRecord) ?? (int)LobbyState.Main;
    public bool _isStageInfo => Panels.IsOpen((int)LobbyState.StageInfo);
    public bool _isPost => Panels.IsOpen((int)LobbyState.Post);
    public bool _isHeroInfo => Panels.IsOpen((int)LobbyState.HeroInfo);
    public bool _isGetHero => Panels.IsOpen((int)LobbyState.GetHero);

    protected internal override void Awake() => Instance<BackKeyMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<BackKeyMgr>.Clear(this);
    }

    public LobbyState State => (LobbyState)_gameState;

    protected internal override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) GameStateChange();
    }

    /// <summary>Closes the top panel, or on the main screen asks to quit; nothing happens when its button cannot be reached.</summary>
    public void GameStateChange()
    {
        if (Panels.Top is { } top)
        {
            top.closeButton?.PressIfReachable();
            return;
        }
        view?.Exit.PressIfReachable();
    }
}
