using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Online;

/// <summary>
/// Asks once in the game's life for a store rating. "RateIt" is 0 until the popup has been opened,
/// then 1 for good, whether the player rated or declined.
/// </summary>
public sealed class RatePopupMgr : Behaviour
{
    /// <summary>The popup's panel, handed over by the scene.</summary>
    public RatePopupView view = new();
    public SceneObject? panelRatePopup => view.Panel;

    static readonly Vector3 Shown = Vector3.Zero, Away = new(-2000, 0, 0);

    // The battle reads "RateIt" itself to decide whether to ask.
    protected internal override void Start()
    {
        if (!Keys.RateIt.Exists) Keys.RateIt.Set(0);
    }

    public void OpenRatePopup()
    {
        Place(Shown);
        Keys.RateIt.Set(1);
    }

    public void OpenRatingPage()
    {
        Place(Away);
        var url = Settings.Current.Get("Store:GamePageUrl");
        if (url.Length == 0)
        {
            Log.Warn("No store page address is set");
            return;
        }
        Device.OpenUrl(url);
    }

    public void NoThanks() => Place(Away);

    void Place(Vector3 at) => MovePosition.Place(panelRatePopup, at);
}
