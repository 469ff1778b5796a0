using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Features;

/// <summary>The options' sound and music switches and their stored volumes.</summary>
public sealed class SoundMgr : Behaviour
{
    public float _soundVolume;
    public float _bgmVolume;
    /// <summary>The options' two switch marks, handed over by the options panel; a scene without one has none.</summary>
    public SoundView? view;
    public SceneObject? _checkMarkSound => view?.SoundMark;
    public SceneObject? _checkMarkBgm => view?.MusicMark;
    public float _bgmDefaltVolume = 0.15f;

    protected internal override void Awake()
    {
        if (!Keys.SoundVolume.Exists) Keys.SoundVolume.Set(1f);
        if (!Keys.BgmVolume.Exists) Keys.BgmVolume.Set(_bgmDefaltVolume);
    }

    protected internal override void Start()
    {
        _soundVolume = Keys.SoundVolume.Get();
        Log.Info("Sound Volume is " + _soundVolume);
        _bgmVolume = Keys.BgmVolume.Get();
        // Only the two switch values move the mark; any other stored volume leaves it as the scene shows it.
        if (_soundVolume == 1) _checkMarkSound?.SetActive(true);
        else if (_soundVolume == 0) _checkMarkSound?.SetActive(false);
        _checkMarkBgm?.SetActive(_bgmVolume != 0);
        VolumeCheck();
    }

    public void VolumeChange()
    {
        if (_soundVolume == 1)
        {
            _soundVolume = 0;
            _checkMarkSound?.SetActive(false);
        }
        else if (_soundVolume == 0)
        {
            _soundVolume = 1;
            _checkMarkSound?.SetActive(true);
        }
        VolumeCheck();
        Keys.SoundVolume.Set(_soundVolume);
    }

    public void BgmChange()
    {
        if (_bgmVolume != 0)
        {
            _bgmVolume = 0;
            _checkMarkBgm?.SetActive(false);
        }
        else
        {
            _bgmVolume = _bgmDefaltVolume;
            _checkMarkBgm?.SetActive(true);
        }
        // The music is what loops: the lobby's, the battle's or the title's.
        foreach (var music in gameObject.Engine.AllObjects().SelectMany(o => o.GetComponents<AudioSource>()).Where(a => a.loop))
            music.volume = _bgmVolume;
        Keys.BgmVolume.Set(_bgmVolume);
    }

    public void VolumeCheck() => Audio.Backend.MasterVolume = _soundVolume;
}

/// <summary>The options' sound and music switch marks.</summary>
public sealed class SoundView
{
    public SceneObject? SoundMark, MusicMark;
}
