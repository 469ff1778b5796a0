using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>
/// A yes-or-no question over the screen: a text, the button that does it and the one that does not.
/// It is a panel of its own, so the back key answers no. Asked before the game spends rubies.
/// </summary>
public sealed class QuestionPanel : Behaviour
{
    public SlidePanel panel = null!;
    public Label text = null!;
    public KitButton yes = null!, no = null!;

    Action? _onYes;

    protected internal override void Awake()
    {
        yes.OnClick(Notices.Click);
        yes.OnClick(Yes);
        no.OnClick(Notices.Click);
        no.OnClick(No);
    }

    /// <summary>Asks <paramref name="question"/>; the yes button, captioned <paramref name="yesCaption"/>, closes the question and runs <paramref name="onYes"/>.</summary>
    public void Ask(string question, string yesCaption, Action onYes)
    {
        text.text = question;
        yes.Label.text = yesCaption;
        _onYes = onYes;
        panel.Open();
    }

    void Yes()
    {
        if (!panel.IsOpen) return;
        var then = _onYes;
        _onYes = null;
        panel.Close();
        then?.Invoke();
    }

    void No()
    {
        _onYes = null;
        panel.Close();
    }

    /// <summary>
    /// Builds a question under <paramref name="parent"/>, hidden, standing for <paramref name="state"/>
    /// among the scene's panels; its buttons are named <paramref name="name"/> + "_Yes" and "_No".
    /// </summary>
    public static QuestionPanel Create(string name, SceneObject parent, int state, string icon)
    {
        var (root, slide) = Build.Popup(name, parent, state);
        var card = Build.Panel(name + "_Card", root, 0, 40, 600, 440);
        Build.Picture(name + "_Icon", card, icon, 0, 140, 96, 96);
        var text = Build.Text(name + "_Text", card, 0, 10, 540, 130, "", 30, bold: true);
        var no = Build.Button(name + "_No", card, -140, -140, 240, 90, "", Build.SlateLight, 30, textId: TextId.Cancel);
        var yes = Build.Button(name + "_Yes", card, 140, -140, 240, 90, "", Build.Green.Shade(0.8f), 30);
        slide.closeButton = no;
        var q = root.AddComponent<QuestionPanel>(p => { p.panel = slide; p.text = text; p.yes = yes; p.no = no; });
        root.SetActive(false);
        return q;
    }
}
