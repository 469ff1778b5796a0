namespace Mirelorn.Platform;

/// <summary>What a back end does with sound; the headless one only remembers what was asked.</summary>
public interface IAudio
{
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    float MasterVolume { get; set; }
    void Update();
}

/// <summary>A sound player on a scene object; one clip at a time, restarted by every play.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    float _volume = 1f;

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); Audio.Backend.SetVolume(this, _volume); }
    }

    public bool isPlaying => Audio.Backend.IsPlaying(this);

    protected internal override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        Audio.Backend.Play(this, clip);
    }

    public void PlayOneShot(AudioClip c)
    {
        clip = c;
        Play();
    }

    public void Stop() => Audio.Backend.Stop(this);

    protected internal override void OnDisable() => Stop();
}

public static class Audio
{
    /// <summary>The running game's sound device.</summary>
    public static IAudio Backend
    {
        get => HostState.Current.Audio;
        set => HostState.Current.Audio = value;
    }
}

/// <summary>No device: remembers every play so that tests can tell what would have sounded.</summary>
public sealed class SilentAudio : IAudio
{
    public readonly List<string> Played = new();
    readonly Dictionary<AudioSource, float> _until = new();
    public float MasterVolume { get; set; } = 1f;

    public void Play(AudioSource source, AudioClip clip)
    {
        Played.Add(clip.name);
        _until[source] = source.loop ? float.MaxValue : Time.unscaledTime + 1f;
    }

    public void Stop(AudioSource source) => _until.Remove(source);
    public bool IsPlaying(AudioSource source) => _until.TryGetValue(source, out var t) && Time.unscaledTime < t;
    public void SetVolume(AudioSource source, float volume) { }
    public void Update() { }
}
