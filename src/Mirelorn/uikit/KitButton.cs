using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>A button of the kit with its parts: its caption, its face and top edge, and the icon when it has one.</summary>
public sealed class KitButton
{
    public required Button Button { get; init; }
    public required Label Label { get; init; }
    public required Image Face { get; init; }
    public required Image Edge { get; init; }
    public Image? Icon { get; set; }

    public SceneObject gameObject => Button.gameObject;

    public void OnClick(Action handler) => Button.OnClick(handler);

    public static implicit operator Button(KitButton b) => b.Button;
}
