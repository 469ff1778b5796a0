using Mirelorn.Platform;

namespace Mirelorn.Features;

public enum LobbyState
{
    Main = 0, Hero = 1, Achieve = 2, Option = 3, Shop = 4,
    DungeonA = 5, DungeonB = 6, DungeonC = 7, DungeonD = 8, DungeonE = 9,
    Quit = 10, PreLesson = 11, MiniGame = 12, MiniGamePlay = 13, DailyRecord = 14,
}

/// <summary>
/// The back key (Esc) closes what the lobby shows on top: a popup first, else the open panel, and on
/// the main screen it asks to quit. It presses the same close buttons a tap would, so both run the
/// same handlers; the buttons' handlers set the next state.
/// </summary>
public sealed class BackKeyMgr : Behaviour
{
    public static BackKeyMgr? _backKeyMgr => Instance<BackKeyMgr>.Current;

    public int _gameState;
    public bool _isStageInfo, _isPost, _isHeroInfo, _isGetHero;

    static readonly Dictionary<LobbyState, string> CloseButtons = new()
    {
        [LobbyState.Main] = "Bn_Exit",
        [LobbyState.Hero] = "Bn_Close_HeroList",
        [LobbyState.Achieve] = "Bn_Close_Achieve",
        [LobbyState.Option] = "Bn_Close_Option",
        [LobbyState.Shop] = "Bn_Close_Shop",
        [LobbyState.DungeonA] = "Bn_Close_DungeonA",
        [LobbyState.DungeonB] = "Bn_Close_DungeonB",
        [LobbyState.DungeonC] = "Bn_Close_DungeonC",
        [LobbyState.DungeonD] = "Bn_Close_DungeonD",
        [LobbyState.DungeonE] = "Bn_Close_DungeonE",
        [LobbyState.Quit] = "Bn_Close_Pause",
        [LobbyState.PreLesson] = "Bn_Close_PreLesson",
        [LobbyState.MiniGame] = "Bn_CloseMiniGame",
        [LobbyState.DailyRecord] = "Bn_CloseCalender",
    };

    protected internal override void Awake() => Instance<BackKeyMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<BackKeyMgr>.Clear(this);
    }

    public LobbyState State => (LobbyState)_gameState;

    public void GameStateChangeMain() => _gameState = (int)LobbyState.Main;
    public void GameStateChangeHero() => _gameState = (int)LobbyState.Hero;
    public void GameStateChangeAchieve() => _gameState = (int)LobbyState.Achieve;
    public void GameStateChangeOption() => _gameState = (int)LobbyState.Option;
    public void GameStateChangeShop() => _gameState = (int)LobbyState.Shop;
    public void GameStateChangeDungeonA() => _gameState = (int)LobbyState.DungeonA;
    public void GameStateChangeDungeonB() => _gameState = (int)LobbyState.DungeonB;
    public void GameStateChangeDungeonC() => _gameState = (int)LobbyState.DungeonC;
    public void GameStateChangeDungeonD() => _gameState = (int)LobbyState.DungeonD;
    public void GameStateChangeDungeonE() => _gameState = (int)LobbyState.DungeonE;
    public void GameStateChangePreLesson() => _gameState = (int)LobbyState.PreLesson;
    public void GameStateChangeMiniGame() => _gameState = (int)LobbyState.MiniGame;
    public void GameStateChangeMiniGamePlay() => _gameState = (int)LobbyState.MiniGamePlay;
    public void GameStateChangeDailyRecord() => _gameState = (int)LobbyState.DailyRecord;

    public void GameStateChangePostOn() => _isPost = true;
    public void GameStateChangePostOff() => _isPost = false;
    public void GameStateChangeStageInfoOff() => _isStageInfo = false;
    public void GameStateChangeHeroInfoOff() => _isHeroInfo = false;

    public void GameStateChangeGetHeroOff()
    {
        _isGetHero = false;
        _isHeroInfo = false;
    }

    /// <summary>Opens page k of the stage map's panel buttons: 0..3 the groups A..D, 4 the dungeons.</summary>
    public void GameStateChangeDungeon(int k) => _gameState = (int)LobbyState.DungeonA + Math.Clamp(k, 0, 4);

    protected internal override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) GameStateChange();
    }

    public void GameStateChange()
    {
        if (_isGetHero) { _isGetHero = false; Press("Bn_Close_GetHero"); return; }
        if (_isPost) { _isPost = false; Press("Bn_Close_Post"); return; }
        if (_isStageInfo) { _isStageInfo = false; Press("Bn_Close_StageInfo"); return; }
        if (_isHeroInfo) { _isHeroInfo = false; Press("Bn_Close_PopupHeroBuy"); return; }
        if (!CloseButtons.TryGetValue(State, out var button)) return;
        if (State != LobbyState.Main)
        {
            Press(button);
            return;
        }
        // Without the quit question on screen the state would wait for a close that cannot come.
        _gameState = (int)LobbyState.Quit;
        if (!Press(button)) _gameState = (int)LobbyState.Main;
    }

    /// <summary>Presses a shown button as a tap at its centre would: nothing happens when it is hidden or covered.</summary>
    bool Press(string buttonName)
    {
        foreach (var o in gameObject.Engine.AllObjects())
            if (o.name == buttonName && o.activeInHierarchy && o.GetComponent<Button>() is { } b && b.PressIfReachable()) return true;
        return false;
    }
}
