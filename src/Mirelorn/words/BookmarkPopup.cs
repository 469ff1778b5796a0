using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>
/// The bookmark popup that the word rows open through the scene's "Bn_ShowPopupSetBookmark" button.
/// Bookmarks themselves are not kept yet; the popup says so and closes again.
/// </summary>
public sealed class BookmarkPopup : Behaviour
{
    public Vector3 outOfView = new(2000, 0, 0);
    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        MovePosition.Place(gameObject, Vector3.Zero);
    }

    public void Close()
    {
        IsOpen = false;
        MovePosition.Place(gameObject, outOfView);
    }
}
