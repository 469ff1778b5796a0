using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Words;

/// <summary>
/// The bookmark popup that the word rows open through the scene's "Bn_ShowPopupSetBookmark" button.
/// Bookmarks themselves are not kept yet; the popup says so and closes again.
/// </summary>
public sealed class BookmarkPopup : Behaviour
{
    SlidePanel Panel => GetComponent<SlidePanel>()!;
    public bool IsOpen => Panel.IsOpen;

    public void Open() => Panel.Open();

    public void Close() => Panel.Close();
}
