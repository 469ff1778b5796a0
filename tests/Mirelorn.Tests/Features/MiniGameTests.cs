/*
 * Plays the mini game in a headless lobby, from the start button to the closed result panel.
 * StartRun puts in a scripted random source, so that spawn delays and sides are known and the
 * tests can step to exact moments. Some tests let monsters walk up to the hero; others call
 * MonsterDeath and HeroDeath directly to reach a count or an end quickly. After a run ends, the
 * tests step a little over a second before reading the result, the gold in MyGold and the best
 * score in MiniGame_0.
 */
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Features;

public sealed class MiniGameTests : IDisposable
{
    readonly PanelsFixture _f = new();
    readonly ScriptedRandom _random = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Floats at the low end of their range; sides in the order given, then side 0.</summary>
    sealed class ScriptedRandom : IRandom
    {
        public readonly Queue<int> Sides = new();
        /// <summary>
        /// Records the range asked for, not the value given, because the ranges are what changes
        /// with the kill count. Any float drawn through this source lands here, so the checks over
        /// the whole list rely on spawn delays being the only ones.
        /// </summary>
        public readonly List<(float, float)> Delays = new();
        /// <summary>
        /// Returning min makes timing exact: a range of 0.8 to 1.0 always spawns after 0.8 s.
        /// </summary>
        public float Range(float min, float max)
        {
            Delays.Add((min, max));
            return min;
        }
        public int Range(int min, int max) => Sides.Count > 0 ? Sides.Dequeue() : min;
    }

    MiniGame Game => _f.Obj("MiniGame").GetComponent<MiniGame>()!;
    /// <summary>
    /// A fresh list on each read, so a monster spawned or removed since the last read is taken into
    /// account.
    /// </summary>
    List<SceneObject> Monsters => _f.Host.Engine.FindAllWithTag(MiniGame.MonsterTag).ToList();
    /// <summary>
    /// The cast holds only while the headless host uses the silent backend, which notes the names
    /// of sounds instead of playing them.
    /// </summary>
    static List<string> Played => ((SilentAudio)Audio.Backend).Played;

    MiniGame StartRun(Action<ProfileStore>? profile = null, params int[] sides)
    {
        _f.Start(profile);
        // Replaced after Start but before the start button is tapped, so that the run's very first
        // delay already comes from the script.
        Device.Random = _random;
        foreach (var s in sides) _random.Sides.Enqueue(s);
        _f.Open("Bn_Open_MiniGame");
        Assert.Equal(LobbyState.MiniGame, _f.Back.State);
        Assert.True(_f.Tap("Bn_MiniGameStart"));
        return Game;
    }

    [Fact]
    public void Monsters_spawn_at_either_edge_facing_the_hero_after_the_drawn_delay()
    {
        var g = StartRun(sides: [1, 0]);
        Assert.Equal((true, LobbyState.MiniGamePlay), (g._onGame, _f.Back.State));
        Assert.False(_f.Shown("Bn_MiniGameStart") || _f.Shown("Bn_CloseMiniGame"));
        Assert.Equal((0.8f, 1.0f), _random.Delays[0]);
        // The drawn delay is 0.8 s: nothing is out at 0.76 s, and one monster is at 0.82 s.
        // Another 0.8 s leads to 1.62 s, just past the second spawn at 1.6 s.
        _f.Host.StepFor(0.76f);
        Assert.Empty(Monsters);
        _f.Host.StepFor(0.06f);
        var first = Assert.Single(Monsters);
        Assert.Equal(MiniGame.MonsterScale[1], first.localScale);
        // Side 1 is the right edge. A range is allowed because the monster may already have walked
        // for a frame or so.
        Assert.InRange(first.localPosition.X, 600, 720);
        _f.Host.StepFor(0.8f);
        Assert.Equal(2, Monsters.Count);
        Assert.Equal(MiniGame.MonsterScale[0], Monsters[1].localScale);
        Assert.True(_f.Obj("Monster").activeSelf == false);
    }

    [Fact]
    public void From_the_twentieth_kill_on_the_spawn_delays_are_shorter()
    {
        var g = StartRun();
        for (int k = 0; k < 19; k++) g.MonsterDeath();
        // Long enough for the first spawn at 0.8 s, after which the next delay is drawn. With 19
        // kills it must still come from the slower range.
        _f.Host.StepFor(0.85f);
        Assert.All(_random.Delays, d => Assert.Equal((0.8f, 1.0f), d));
        g.MonsterDeath();
        // The delay now running was drawn before the twentieth kill and keeps its length, so only
        // draws from here on are held to the shorter range.
        int before = _random.Delays.Count;
        _f.Host.StepFor(2f);
        // At least two new draws are required, so that the check below cannot pass on an empty or
        // nearly empty list.
        Assert.True(_random.Delays.Count > before + 1);
        Assert.All(_random.Delays.Skip(before), d => Assert.Equal((0.5f, 0.7f), d));
        Assert.Equal("20", _f.Label("Label_MonDeathCount"));
    }

    [Fact]
    public void The_hero_strikes_a_monster_in_front_and_one_from_behind_ends_the_run_and_pays_a_gold_a_kill()
    {
        // The first monster comes from the right, where the hero looks at the start, and the
        // second from behind him. Nobody turns him, so the run gives exactly one kill and then
        // ends.
        var g = StartRun(sides: [1, 0]);
        int gold = _f.Profile.GetInt("MyGold");
        // The hero faces right: the monster from the right walks into his attack zone.
        Assert.True(_f.Host.StepUntil(() => g._monDeathCount == 1, 5));
        Assert.Equal("1", _f.Label("Label_MonDeathCount"));
        Assert.Contains("sound_9_hit", Played);
        Assert.Contains(_f.Host.Engine.AllObjects(), o => o.name == "fx_HitLabel" && o.activeInHierarchy);
        // The one from the left gets through.
        Assert.True(_f.Host.StepUntil(() => !g._onGame, 6));
        Assert.Equal(1, g._monDeathCount);
        // The hero and the monsters go first; the result panel is looked for only after a further
        // second.
        _f.Host.StepFor(0.15f);
        Assert.False(_f.Shown("HeroBox"));
        Assert.Empty(Monsters);
        Assert.Contains("sound_3_wrong", Played);
        _f.Host.StepFor(1f);
        // The run ends with its result: monsters defeated, the gold they paid, the best score.
        Assert.Equal((gold + 1, "+1", true), (_f.Profile.GetInt("MyGold"), _f.Label("Label_MiniGameReward"), _f.Shown("Panel_MiniGameReward")));
        Assert.Equal(("1", "1"), (_f.Label("Label_MiniGameResultDefeated"), _f.Label("Label_MiniGameResultBest")));
        // The profile had no best score to beat but zero, so a single kill is already a record.
        Assert.Equal((1, true), (_f.Profile.GetInt("MiniGame_0"), _f.Shown("fx_MiniGameHighScore")));
        Assert.Contains("sound_6_reward", Played);
        // It stays, with the run's count, until the player closes it.
        _f.Host.StepFor(3f);
        Assert.True(_f.Shown("Panel_MiniGameReward"));
        Assert.Equal("1", _f.Label("Label_MonDeathCount"));
        // Closing the result is what returns the panel to idle: the state goes back to MiniGame,
        // and the buttons and the hero reappear.
        Assert.True(_f.Tap("Bn_MiniGameResultOk"));
        Assert.Equal(LobbyState.MiniGame, _f.Back.State);
        Assert.True(_f.Shown("Bn_MiniGameStart") && _f.Shown("Bn_CloseMiniGame") && _f.Shown("HeroBox"));
        Assert.False(_f.Shown("Panel_MiniGameReward") || _f.Shown("fx_MiniGameHighScore"));
        Assert.Equal("High Score\n1", _f.Label("Label_BestScore"));
    }

    [Fact]
    public void Turning_away_and_back_right_after_a_kill_holds_the_turn_and_counts_that_monster_once()
    {
        var g = StartRun(sides: [1]);
        var hero = _f.Obj("HeroBox");
        int gold = _f.Profile.GetInt("MyGold");
        Assert.True(_f.Host.StepUntil(() => g._monDeathCount == 1, 5));
        // Within the 0.1 s before the struck monster is moved away, the zone leaves it and comes back;
        // the attack's swing must not turn the hero back on its own.
        _f.Host.Press("Bn_HeroTurnLeft", 0);
        _f.Host.StepFor(0.04f);
        Assert.True(hero.localScale.X < 0, "the hero faces left");
        _f.Host.Press("Bn_HeroTurnRight", 0);
        _f.Host.StepFor(0.04f);
        _f.Host.Press("Bn_HeroTurnLeft", 0);
        // The turns above took 0.08 s, inside the 0.1 s. This wait runs past the removal, so a
        // second count or a turn back by the swing would show by now.
        _f.Host.StepFor(0.4f);
        Assert.True(hero.localScale.X < 0, "the hero faces left");
        Assert.Equal(("1", 1), (_f.Label("Label_MonDeathCount"), g._monDeathCount));
        // Ends the run by hand, so that the gold and the best score can show whether the monster
        // was also paid for only once.
        g.HeroDeath();
        _f.Host.StepFor(1.2f);
        Assert.Equal((gold + 1, 1), (_f.Profile.GetInt("MyGold"), _f.Profile.GetInt("MiniGame_0")));
    }

    [Fact]
    public void Turning_by_button_or_arrow_key_mirrors_the_hero_and_other_values_change_nothing()
    {
        var g = StartRun();
        var hero = _f.Obj("HeroBox");
        _f.Tap("Bn_HeroTurnLeft");
        Assert.Equal(-1, hero.localScale.X);
        _f.PressKey(Key.Right);
        Assert.Equal(1, hero.localScale.X);
        _f.PressKey(Key.Left);
        Assert.Equal(-1, hero.localScale.X);
        // Neither left nor right, so the hero must keep the -1 of the last turn.
        g.HeroTurn(2);
        Assert.Equal(-1, hero.localScale.X);
        // The back key does nothing during a run.
        _f.PressKey(Key.Escape);
        Assert.Equal((0f, LobbyState.MiniGamePlay), (_f.Obj("Panel_MiniGame").localPosition.X, _f.Back.State));
    }

    [Fact]
    public void A_run_without_a_kill_pays_nothing_and_its_result_says_so_until_the_back_key_closes_it()
    {
        var g = StartRun(p => p.SetInt("MiniGame_0", 12));
        int gold = _f.Profile.GetInt("MyGold");
        g.HeroDeath();
        // A second death in the same run must not start a second ending.
        g.HeroDeath();
        // Empties the list of sounds, so the last check covers only those played from here on,
        // while the result appears and is closed.
        Played.Clear();
        _f.Host.StepFor(1.15f);
        Assert.True(_f.Shown("Panel_MiniGameReward"));
        // Without a kill the reward reads "0", with no plus sign, and the best score stays the 12
        // set above.
        Assert.Equal(("0", "0", "12"), (_f.Label("Label_MiniGameResultDefeated"), _f.Label("Label_MiniGameReward"), _f.Label("Label_MiniGameResultBest")));
        Assert.False(_f.Shown("fx_MiniGameHighScore"));
        Assert.False(_f.Shown("Bn_MiniGameStart"));
        // The back key answers the result first; the panel stays open.
        _f.PressKey(Key.Escape);
        _f.Host.Step();
        Assert.True(_f.Shown("Bn_MiniGameStart"));
        Assert.False(_f.Shown("Panel_MiniGameReward"));
        Assert.Equal(LobbyState.MiniGame, _f.Back.State);
        Assert.Equal((gold, 12), (_f.Profile.GetInt("MyGold"), _f.Profile.GetInt("MiniGame_0")));
        Assert.DoesNotContain("sound_6_reward", Played);
    }

    /// <summary>
    /// Gold does not depend on the record: three kills against a best of 3 still pay 3 gold, while
    /// the stored score stays 3. Four kills pay 4 and store 4.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, 3)] // equalling the best is no record
    [InlineData(3, 4, true, 4)]
    public void Only_beating_the_best_score_records_it(int best, int kills, bool record, int stored)
    {
        var g = StartRun(p => p.SetInt("MiniGame_0", best));
        int gold = _f.Profile.GetInt("MyGold");
        for (int k = 0; k < kills; k++) g.MonsterDeath();
        g.HeroDeath();
        g.HeroDeath(); // a second monster arriving pays nothing more
        g.MonsterDeath(); // too late: the run is over
        _f.Host.StepFor(1.2f);
        // The exact sum, gold + kills, shows that neither the second HeroDeath nor the late
        // MonsterDeath added anything.
        Assert.Equal((record, stored, gold + kills), (_f.Shown("fx_MiniGameHighScore"), _f.Profile.GetInt("MiniGame_0"), _f.Profile.GetInt("MyGold")));
        Assert.Equal("+" + kills, _f.Label("Label_MiniGameReward"));
        Assert.Equal(stored.ToString(), _f.Label("Label_MiniGameResultBest"));
    }

    [Fact]
    public void The_back_key_closes_the_idle_panel()
    {
        // Started without StartRun, since no run may be on: during one the back key would do
        // nothing. With no score in the profile the label shows 0.
        _f.Start();
        _f.Open("Bn_Open_MiniGame");
        Assert.Equal("High Score\n0", _f.Label("Label_BestScore"));
        _f.PressKey(Key.Escape);
        _f.Host.StepFor(0.4f);
        Assert.Equal((LobbyState.Main, -2000f), (_f.Back.State, _f.Obj("Panel_MiniGame").localPosition.X));
    }
}
