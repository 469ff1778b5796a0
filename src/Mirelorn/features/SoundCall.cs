using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>Plays one entry of the sound table when its object is shown, then removes the object.</summary>
public sealed class SoundCall : Behaviour
{
    public int _soundNum;
    public bool _isLoop;
    public float _volume = 1f;
    /// <summary>Seconds before playing.</summary>
    public float _deleay;
    /// <summary>Seconds after playing before the object goes.</summary>
    public float _destroyDelay = 2f;
    public AudioSource? _audioSource;
    public SoundDataAssetLink? _soundDataAssetLink;

    protected internal override void OnEnable() => StartCoroutine(PlayAndGo());

    IEnumerator PlayAndGo()
    {
        _audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _soundDataAssetLink = SoundDataAssetLink._soundDataAssetLink;
        _audioSource.loop = _isLoop;
        _audioSource.volume = _volume;
        if (_soundDataAssetLink != null) _audioSource.clip = _soundDataAssetLink.Clip(_soundNum);
        else Log.Error($"SoundCall on \"{name}\": there is no sound table");
        if (_deleay > 0) yield return Wait.Seconds(_deleay);
        _audioSource.Play();
        yield return Wait.Seconds(_destroyDelay);
        Destroy(gameObject);
    }
}
