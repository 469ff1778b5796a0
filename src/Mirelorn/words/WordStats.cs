using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Words;

/// <summary>One line of a word list: knows its word number, speaks the word, opens the bookmark popup.</summary>
public sealed class WordStats : Behaviour
{
    public int _indexNum;
    public int _wordNum;
    public AudioSource? _audio;

    protected internal override void Start() => TakeAudio();

    AudioSource TakeAudio()
    {
        // A row built without a source of its own still speaks, through one made for it.
        _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _audio.playOnAwake = false;
        return _audio;
    }

    /// <summary>Speaks the row's word in the chosen voice set; a tap while it speaks starts it again.</summary>
    public void SpeakWord()
    {
        var audio = _audio ?? TakeAudio();
        var path = "WordAudio_" + Keys.VoiceSet.Get() + "/WordAudio_" + _wordNum;
        audio.clip = Assets.LoadClip(path);
        if (audio.clip == null)
        {
            audio.Stop();
            Log.Warn($"No recording {path}");
            return;
        }
        audio.Play();
    }

    public void BookmarkWord()
    {
        var popup = Engine.Current.Find("Bn_ShowPopupSetBookmark");
        if (popup == null)
        {
            Log.Error("Bn_ShowPopupSetBookmark is not shown; the bookmark popup cannot open");
            return;
        }
        // The popup is about this row's word.
        popup.parent?.GetComponent<BookmarkPopup>()?.Choose(_wordNum);
        if (popup.GetComponent<Button>() is { } button) button.Press();
        else Log.Error("Bn_ShowPopupSetBookmark is not a button; the bookmark popup cannot open");
    }
}
