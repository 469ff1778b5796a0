/*
 * Gives the object its own audio source in Start and, on a tap, puts the sound table's clip for
 * _soundNum into it and plays it.
 */
using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>A button that plays an entry of the sound table when tapped.</summary>
public sealed class BN_SoundCall : Behaviour
{
    public int _soundNum;
    public AudioSource? _audioSource;

    protected internal override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick(OnClick);
        else Log.Error($"BN_SoundCall on \"{name}\" sits on no button");
    }

    protected internal override void Start() => _audioSource = gameObject.AddComponent<AudioSource>();

    public void OnClick()
    {
        // The source is added in Start, so a tap that comes earlier does nothing.
        if (_audioSource == null) return;
        var table = SoundDataAssetLink._soundDataAssetLink;
        if (table == null)
        {
            Log.Error($"BN_SoundCall on \"{name}\": there is no sound table");
            return;
        }
        _audioSource.clip = table.Clip(_soundNum);
        _audioSource.Play();
    }
}
