using Mirelorn.Core;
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
        Build.Picture("Image_Sparkles", bg, "icon_sparkles", 250, 380, 110, 110).color = Rgba.White.WithAlpha(0.5f);

        var glow = Build.Object("Image_EmblemGlow", bg, 0, 250, 420, 420);
        glow.AddComponent<Image>(i => { i.color = Build.Gold.WithAlpha(0.10f); i.cornerRadius = 210; i.raycastBlock = false; });
        Build.Picture("Image_Emblem", bg, Assets.Exists("art/title_emblem.png") ? "title_emblem" : "icon_crossed_swords", 0, 250, 300, 300);
        Build.Text("Label_Title", bg, 0, 10, 680, 130, "Mirelorn", 104, Build.Gold, bold: true, shadow: true);
        Build.Caption("Label_Subtitle", bg, 0, -75, 680, 50, 213, 32, Build.TextColor.WithAlpha(0.8f));

        var loading = Build.Text("Label_LoadingInfo", bg, 0, -400, 640, 50, "", 30);
        var track = Build.Object("Gauge_Loading", bg, 0, -460, 440, 20);
        track.AddComponent<Image>(i => { i.color = new Rgba(255, 255, 255, 40); i.cornerRadius = 10; });
        var fill = Build.Object("Gauge_Loading_Fill", track, 0, 0, 440, 20);
        var fillImage = fill.AddComponent<Image>(i => { i.color = Build.Gold; i.cornerRadius = 10; i.fillAmount = 0; });
        Build.Text("Label_Version", bg, 0, -600, 640, 30, "v" + Device.AppVersion, 22, Build.TextColor.WithAlpha(0.45f));

        var web = Build.Object("LoadDataFromWebB");
        web.AddComponent<LoadDataFromWebB>(d => d.enabled = false);
        Build.Loader("PreLoading_Intro", IntroScene.Name, 0.4f);
        Build.Loader("PreLoading_Story", StoryScene.Name, 0.4f);

        var mgr = Build.Object("InstallMgr");
        var install = mgr.AddComponent<InstallMgr>(m =>
        {
            m._labelLoadingInfo = loading;
            m._loadDataFromWebB = web;
            m._defaultWordDataTxt = Assets.ReadText("data/WordData.xml");
        });
        mgr.AddComponent<LoadingGauge>(g => { g._installMgr = install; g._fill = fillImage; });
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
        float target = _installMgr._onComplete ? 1f : _installMgr._onWebData ? 0.9f : _installMgr._onInstall ? 0.55f : 0.2f;
        // Creep toward the next step so a slow server still shows progress.
        _fill.fillAmount += (target - _fill.fillAmount) * MathF.Min(1, Time.unscaledDeltaTime * 6);
    }
}
