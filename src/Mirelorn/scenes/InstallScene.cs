using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The first screen: title art, the loading label and a progress bar while the profile and word data get ready.</summary>
public static class InstallScene
{
    public const string Name = "Install";

    public static void Create()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2A3770"), Build.NightDeep);
        // The castle at dusk from the painting tool, the hero and the princess on the hill before it.
        Build.Picture("Image_Backdrop", bg, "backdrop_title", 0, 0, Ui.CanvasWidth, Ui.CanvasHeight).opaque = true;
        Build.Text("Label_Title", bg, 0, 430, 680, 130, "Mirelorn", 112, Build.Gold, bold: true, shadow: true);
        Build.Caption("Label_Subtitle", bg, 0, 345, 680, 50, TextId.AJapaneseWordQuest, 32, Build.TextColor.WithAlpha(0.85f));
        Build.Picture("Image_Hero", bg, "hero_0", -190, -240, 250, 250).flipX = true;
        var princess = Build.Picture("Image_Princess", bg, "princess", 200, -225, 190, 190).gameObject;
        MainScene.Cloud("Image_PrincessCloud", princess, -78, 230, 110);

        var loading = Build.Text("Label_LoadingInfo", bg, 0, -420, 640, 50, "", 30, shadow: true);
        var track = Build.Object("Gauge_Loading", bg, 0, -480, 440, 20);
        track.AddComponent<Image>(i => { i.color = new Rgba(255, 255, 255, 40); i.cornerRadius = 10; });
        var fill = Build.Object("Gauge_Loading_Fill", track, 0, 0, 440, 20);
        var fillImage = fill.AddComponent<Image>(i => { i.color = Build.Gold; i.cornerRadius = 10; i.fillAmount = 0; });
        Build.Text("Label_Version", bg, 0, -600, 640, 30, "v" + Device.AppVersion, 22, Build.TextColor.WithAlpha(0.45f));

        var view = new InstallView
        {
            LoadingInfo = loading,
            Downloader = Build.Object("LoadDataFromWebB").AddComponent<LoadDataFromWebB>(d => d.enabled = false),
            GoIntro = Build.Loader("PreLoading_Intro", IntroScene.Name, 0.4f),
            GoStory = Build.Loader("PreLoading_Story", StoryScene.Name, 0.4f),
        };
        (view.ProfileMoved, view.ProfileMovedText) = ProfileMovedNote(bg);

        Build.Object("BGM").AddComponent<TitleMusic>();

        var mgr = Build.Object("InstallMgr");
        var install = mgr.AddComponent<InstallMgr>(m =>
        {
            m.view = view;
            m._defaultWordDataTxt = Assets.ReadText("data/WordData.xml");
        });
        view.Downloader.installMgr = install;
        mgr.AddComponent<LoadingGauge>(g => { g._installMgr = install; g._fill = fillImage; });
    }

    /// <summary>The note on a damaged profile moved aside, hidden until the start finds one.</summary>
    static (SlidePanel, Label) ProfileMovedNote(SceneObject bg)
    {
        var (root, panel) = Build.Popup("Panel_ProfileMoved", bg, state: 0, dim: 0.8f);
        var box = Build.Panel("Box_ProfileMoved", root, 0, 0, 640, 520);
        var text = Build.Text("Label_ProfileMoved", box, 0, 60, 580, 300, "", 28, bold: true);
        var ok = Build.Button("Bn_ProfileMovedOk", box, 0, -180, 240, 90, "", Build.SlateLight, 30, textId: TextId.OK);
        ok.Button.OnClick(() => panel.Close());
        panel.closeButton = ok.Button;
        root.SetActive(false);
        return (panel, text);
    }
}

/// <summary>Moves the start-up bar along as the profile and the word check finish.</summary>
public sealed class LoadingGauge : Behaviour
{
    public InstallMgr? _installMgr;
    public Image? _fill;

    protected internal override void Update()
    {
        if (_installMgr == null || _fill == null) return;
        // Full once the profile and the words are ready, while the title waits out its time.
        float target = _installMgr._onComplete || _installMgr._onInstall && _installMgr._onWebData ? 1f
            : _installMgr._onWebData ? 0.9f : _installMgr._onInstall ? 0.55f : 0.2f;
        // Creep toward the next step so a slow server still shows progress.
        _fill.fillAmount += (target - _fill.fillAmount) * MathF.Min(1, Time.unscaledDeltaTime * 6);
    }
}

/// <summary>
/// The title's music on the scene object "BGM", looped at the stored music volume. Before the first
/// run has stored one it plays at the game's default; a player who switched all sound off hears nothing.
/// </summary>
public sealed class TitleMusic : Behaviour
{
    public const float DefaultVolume = 0.15f;

    protected internal override void Start()
    {
        bool stored = Profile.IsOpen;
        if (stored && Keys.SoundVolume.Exists) Audio.Backend.MasterVolume = Keys.SoundVolume.Get();
        var source = gameObject.AddComponent<AudioSource>(a =>
        {
            a.loop = true;
            a.clip = SoundDataAssetLink._soundDataAssetLink?.Clip(SoundId.TitleMusic) ?? Assets.LoadClip(SoundDataAssetLink.SoundFiles[(int)SoundId.TitleMusic]);
        });
        source.volume = stored && Keys.BgmVolume.Exists ? Keys.BgmVolume.Get() : DefaultVolume;
        source.Play();
    }
}
