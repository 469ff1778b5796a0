using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>
/// The question before quitting while changes cannot be saved, drawn over whatever scene is open.
/// Cancel is its close button, so the back key keeps playing; a scene that ends takes the question
/// with it, which counts as Cancel.
/// </summary>
public sealed class QuitQuestion : Behaviour
{
    public const string PanelName = "Panel_QuitUnsaved";

    Action<bool>? _answer;
    SlidePanel _panel = null!;

    /// <summary>Opens the question; <paramref name="answer"/> hears true for "Quit", false for "Cancel".</summary>
    public static void Ask(Action<bool> answer)
    {
        var (root, panel) = Build.Popup(PanelName, null, (int)LobbyState.QuitUnsaved, dim: 0.8f);
        var question = root.AddComponent<QuitQuestion>(q => { q._answer = answer; q._panel = panel; });
        var box = Build.Panel("Box_QuitUnsaved", root, 0, 40, 600, 440);
        Build.Picture("Image_QuitUnsaved", box, "icon_door", 0, 130, 100, 100);
        Build.Caption("Label_QuitUnsaved", box, 0, 10, 540, 120, TextId.YourLastChangesAreNot, 32, bold: true);
        var cancel = Build.Button("Bn_QuitUnsavedCancel", box, -140, -140, 240, 90, "", Build.SlateLight, 30, textId: TextId.Cancel);
        cancel.Button.OnClick(() => question.Answer(false));
        panel.closeButton = cancel.Button;
        var quit = Build.Button("Bn_QuitUnsaved", box, 140, -140, 240, 90, "", Build.Ruby.Shade(0.85f), 30, textId: TextId.Quit);
        quit.Button.OnClick(() => question.Answer(true));
        panel.Open();
    }

    protected internal override void Update()
    {
        // The lobby's back key closes the top panel itself; elsewhere the question takes the key.
        if (BackKeyMgr._backKeyMgr == null && Input.GetKeyUp(Key.Escape)) _panel.closeButton?.PressIfReachable();
    }

    void Answer(bool quit)
    {
        Notices.Click();
        var answer = _answer;
        _answer = null;
        _panel.Close();
        gameObject.Destroy();
        answer?.Invoke(quit);
    }

    protected internal override void OnDestroy()
    {
        var answer = _answer;
        _answer = null;
        answer?.Invoke(false);
    }
}
