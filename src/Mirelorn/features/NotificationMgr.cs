using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>The daily reminder: every lobby start moves it to 24 hours after the latest visit.</summary>
public sealed class NotificationMgr : Behaviour
{
    public static readonly TimeSpan Delay = TimeSpan.FromHours(24);

    protected internal override void Start() => SetNotification();

    public void SetNotification()
    {
        var scheduler = Reminders.Scheduler;
        try
        {
            scheduler.Cancel();
            if (!bool.TryParse(Keys.Notification.Get(), out bool on) || !on) return;
            scheduler.Schedule(Delay, LanguageDataLoad.Text(TextId.MirelornMissesYou), LanguageDataLoad.Text(TextId.ThePrincessIsWaitingA));
            Log.Info("Notification On");
        }
        catch (Exception e)
        {
            // The reminder is a courtesy: a scheduler that fails must not take the lobby with it.
            Log.Error($"The daily reminder could not be set: {e.Message}");
        }
    }
}
