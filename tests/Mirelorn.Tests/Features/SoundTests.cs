/*
 * Checks the sound options, the table of clips and the two components that play from it, by
 * number, on a silent backend that records clip names and the master volume. Each test builds a
 * small scene of its own with just the objects it needs. Tests of saved volumes first write them
 * in a separate run through Stored, then open the options scene. Playback tests compare the
 * backend's Played list, cleared first where earlier sounds could get in.
 */
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Tests.Behaviours;

namespace Mirelorn.Tests.Features;

public sealed class SoundTests : SceneTest
{
    static SilentAudio Speaker => (SilentAudio)Audio.Backend;

    /// <summary>An options panel with its two marks, the music object and the sound manager.</summary>
    SoundMgr OpenOptions(bool soundMarkShown = true)
    {
        // The marks are handed to the manager while it is being added. The caller chooses whether
        // the scene shows the sound mark at first, which reveals whether the manager touches it.
        Open(() =>
        {
            SceneObject.Create("SoundDataAssetLink").AddComponent<SoundDataAssetLink>();
            var options = SceneObject.Create("Panel_Option");
            var soundMark = SceneObject.Create("CheckMarkSound", options);
            soundMark.SetActive(soundMarkShown);
            var musicMark = SceneObject.Create("CheckMarkBgm", options);
            SceneObject.Create("BGM").AddComponent<AudioSource>(s => s.loop = true);
            options.AddComponent<SoundMgr>(m => m.view = new SoundView { SoundMark = soundMark, MusicMark = musicMark });
        });
        // A frame passes before the manager is handed out, so that callers see the volumes and
        // marks after its start-up.
        Host.Step();
        return Obj("Panel_Option").GetComponent<SoundMgr>()!;
    }

    /// <summary>A volume stored by an earlier run of the game.</summary>
    void Stored(string key, float value)
    {
        // Writes the value in an empty scene and stops the game, so it has to be called before
        // OpenOptions, which starts the next run.
        Game.Start("Test", extraScenes: e => e.RegisterScene("Test", () => { })).Step();
        Profile.SetFloat(key, value);
        Game.Stop();
    }

    bool SoundMark => Obj("CheckMarkSound").activeSelf;
    bool MusicMark => Obj("CheckMarkBgm").activeSelf;
    float MusicVolume => Obj("BGM").GetComponent<AudioSource>()!.volume;

    [Fact]
    public void The_first_start_stores_full_sound_and_quiet_music_and_shows_both_marks()
    {
        // The mark starts hidden, so seeing it afterwards proves that the manager turned it on.
        var mgr = OpenOptions(soundMarkShown: false);
        Assert.Equal((1f, 0.15f), (Profile.GetFloat("SoundVolume"), Profile.GetFloat("BgmVolume")));
        Assert.Equal((1f, 0.15f), (mgr._soundVolume, mgr._bgmVolume));
        Assert.True(SoundMark && MusicMark);
        Assert.Equal(1f, Speaker.MasterVolume);
        Assert.True(Log.Contains("Sound Volume is 1"));
    }

    [Fact]
    public void Sound_off_silences_everything_but_keeps_the_music_mark_and_music_comes_back_at_the_default()
    {
        // 0.4 differs from the default on purpose: after off and on again the music is at 0.15, so
        // the earlier level is not remembered.
        Stored("BgmVolume", 0.4f);
        var mgr = OpenOptions();

        mgr.VolumeChange();
        // The master volume silences the music too, but the music mark follows the music's own
        // setting and stays on.
        Assert.Equal((0f, 0f, false, true), (Speaker.MasterVolume, Profile.GetFloat("SoundVolume"), SoundMark, MusicMark));
        mgr.VolumeChange();
        Assert.Equal((1f, 1f, true), (Speaker.MasterVolume, Profile.GetFloat("SoundVolume"), SoundMark));

        mgr.BgmChange();
        // Music off acts on the source in the scene as well as on the profile, so it is heard at
        // once.
        Assert.Equal((0f, 0f, false), (Profile.GetFloat("BgmVolume"), MusicVolume, MusicMark));
        mgr.BgmChange();
        Assert.Equal((0.15f, 0.15f, true), (Profile.GetFloat("BgmVolume"), MusicVolume, MusicMark));
    }

    [Fact]
    public void Music_stored_off_starts_with_its_mark_hidden()
    {
        Stored("BgmVolume", 0f);
        var mgr = OpenOptions();
        Assert.Equal((0f, false, true), (mgr._bgmVolume, MusicMark, SoundMark));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_half_volume_leaves_the_mark_as_the_scene_shows_it_and_the_switch_alone(bool markShown)
    {
        Stored("SoundVolume", 0.5f);
        // 0.5 is neither of the two settings that the switch moves between, 0 and 1. The volume is
        // applied as stored, the mark keeps the state the scene gave it, and a tap changes
        // nothing.
        var mgr = OpenOptions(markShown);
        Assert.Equal((markShown, 0.5f), (SoundMark, Speaker.MasterVolume));
        mgr.VolumeChange();
        Assert.Equal((markShown, 0.5f, 0.5f), (SoundMark, Profile.GetFloat("SoundVolume"), Speaker.MasterVolume));
    }

    [Fact]
    public void The_table_lists_the_game_sounds_in_order()
    {
        Open(() => SceneObject.Create("SoundDataAssetLink").AddComponent<SoundDataAssetLink>());
        var table = SoundDataAssetLink._soundDataAssetLink!;
        Assert.Same(Obj("SoundDataAssetLink"), table.gameObject);
        Assert.Equal(16, table._soundDataAsset.Length);
        // Callers choose a sound by its index, so each clip's name must carry the number of its
        // place; moving an entry would make buttons play the wrong sound.
        for (int n = 0; n < 16; n++)
        {
            var clip = table.Clip(n);
            Assert.NotNull(clip);
            Assert.StartsWith($"sound_{n}_", clip.name);
            Assert.True(File.Exists(clip.path), clip.path);
        }
        Assert.Equal(["sound_11_hero_down", "sound_12_critical", "sound_13_timer_tick", "sound_14_title_music", "sound_15_story_music"],
            table._soundDataAsset[11..].Select(c => c!.name));
        // 16 is the first number past the end: the answer is null and a log line, not an
        // exception.
        Assert.Null(table.Clip(16));
        Assert.True(Log.Contains("Sound 16 is not in the sound table"));
    }

    [Fact]
    public void A_sound_call_with_the_defaults_plays_at_once_at_full_volume_and_goes_2_s_later()
    {
        Open(() =>
        {
            SceneObject.Create("SoundDataAssetLink").AddComponent<SoundDataAssetLink>();
            var call = SceneObject.Create("fx_Sound");
            // Switched off before the component is added, so the sound waits until the test
            // activates the object and Played has been cleared.
            call.SetActive(false);
            call.AddComponent<SoundCall>(c => c._soundNum = 6);
        });
        Speaker.Played.Clear();
        Obj("fx_Sound").SetActive(true);
        Assert.Equal(["sound_6_reward"], Speaker.Played);
        var source = Obj("fx_Sound").GetComponent<AudioSource>()!;
        Assert.Equal((1f, false), (source.volume, source.loop));
        // The two counts bracket the 2 s: the object is still there after 95 frames and gone after
        // 105.
        Frames(95);
        Assert.NotNull(Host.Engine.FindAny("fx_Sound"));
        Frames(10);
        Assert.Null(Host.Engine.FindAny("fx_Sound"));
    }

    [Fact]
    public void A_sound_call_waits_its_delay_and_loops_when_asked()
    {
        Open(() =>
        {
            SceneObject.Create("SoundDataAssetLink").AddComponent<SoundDataAssetLink>();
            SceneObject.Create("Music").AddComponent<SoundCall>(c => { c._soundNum = 10; c._deleay = 0.5f; c._isLoop = true; c._volume = 0.3f; });
        });
        // The 0.5 s delay ends between the two checks: nothing has played after 20 frames, the
        // clip has after 30.
        Frames(20);
        Assert.DoesNotContain("sound_10_battle_music", Speaker.Played);
        Frames(10);
        Assert.Contains("sound_10_battle_music", Speaker.Played);
        var source = Obj("Music").GetComponent<AudioSource>()!;
        Assert.Equal((0.3f, true, true), (source.volume, source.loop, source.isPlaying));
    }

    [Theory]
    [InlineData(0, "sound_0_click")]
    [InlineData(8, "sound_8_unlock")]
    public void A_sound_button_plays_its_entry_on_each_tap(int n, string clip)
    {
        Open(() =>
        {
            SceneObject.Create("SoundDataAssetLink").AddComponent<SoundDataAssetLink>();
            var bn = SceneObject.Create("Bn_Sound");
            // The object needs an area for the tap to land on.
            bn.size = new System.Numerics.Vector2(200, 80);
            bn.AddComponent<Button>();
            bn.AddComponent<BN_SoundCall>(b => b._soundNum = n);
        });
        Host.Step();
        Speaker.Played.Clear();
        Assert.True(Host.Tap("Bn_Sound"));
        // A second tap right after the first must play the clip again, hence two equal entries.
        Host.Tap("Bn_Sound");
        Assert.Equal([clip, clip], Speaker.Played);
    }
}
