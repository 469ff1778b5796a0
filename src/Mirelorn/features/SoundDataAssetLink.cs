using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>The sound table every scene plays by number.</summary>
public sealed class SoundDataAssetLink : Behaviour
{
    public static SoundDataAssetLink? _soundDataAssetLink => Instance<SoundDataAssetLink>.Current;

    /// <summary>The game's sounds in table order (assets/sounds).</summary>
    public static readonly string[] SoundFiles =
    [
        "sound_0_click", "sound_1_lobby_music", "sound_2_correct", "sound_3_wrong", "sound_4_victory", "sound_5_defeat",
        "sound_6_reward", "sound_7_level_up", "sound_8_unlock", "sound_9_hit", "sound_10_battle_music",
        "sound_11_hero_down", "sound_12_critical", "sound_13_timer_tick", "sound_14_title_music", "sound_15_story_music",
    ];

    /// <summary>Entry n is clip n; the scene may set its own, otherwise the game's table is loaded.</summary>
    public AudioClip?[] _soundDataAsset = [];

    protected internal override void Awake()
    {
        Instance<SoundDataAssetLink>.Set(this);
        if (_soundDataAsset.Length == 0) _soundDataAsset = LoadTable();
    }

    public static AudioClip?[] LoadTable()
    {
        var clips = new AudioClip?[SoundFiles.Length];
        for (int n = 0; n < clips.Length; n++)
        {
            clips[n] = Assets.LoadClip(SoundFiles[n]);
            if (clips[n] == null) Log.Warn($"Sound {SoundFiles[n]} is missing");
        }
        return clips;
    }

    /// <summary>Entry n, or null (with a log line) outside the table.</summary>
    public AudioClip? Clip(SoundId id) => Clip((int)id);

    /// <summary>Entry n, as a button configured with a sound number asks for it.</summary>
    public AudioClip? Clip(int n)
    {
        if (n >= 0 && n < _soundDataAsset.Length) return _soundDataAsset[n];
        Log.Error($"Sound {n} is not in the sound table");
        return null;
    }
}
