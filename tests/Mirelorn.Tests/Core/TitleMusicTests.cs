using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Core;

/// <summary>The title screen's music: looped on "BGM", at the music volume the player chose.</summary>
public sealed class TitleMusicTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(null, 0.15f)]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.15f)]
    public void The_title_plays_its_music_looped_at_the_stored_music_volume(float? stored, float volume)
    {
        if (stored is float v)
        {
            // A second run: the profile already holds the music switch.
            var first = _game.Start(InstallScene.Name);
            first.Profile.SetFloat("BgmVolume", v);
            _game.Stop();
        }
        var host = _game.Start(InstallScene.Name);
        AudioSource? source = null;
        Assert.True(host.StepUntil(() => (source = host.Engine.FindAny("BGM")?.GetComponent<AudioSource>()) != null, 1));
        Assert.Equal(("sound_14_title_music", true, volume), (source!.clip?.name, source.loop, source.volume));
        Assert.Contains("sound_14_title_music", ((SilentAudio)Audio.Backend).Played);
    }
}
