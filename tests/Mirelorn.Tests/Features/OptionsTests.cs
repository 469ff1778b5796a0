/*
 * Drives the lobby's options panel through its buttons and checks what a tap changes: the stored
 * profile value, the mark on screen and any effect outside, such as a pending reminder, the master
 * volume or an opened address. The lobby tests call the fixture's Start, some with a profile
 * prepared beforehand, then open the panel, tap and read the result back through the fixture.
 * Start must come before the other helpers, because they work on the host it creates. The tests of
 * escaping and of the desktop timer's commands call their functions directly and need no scene.
 */
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Tests.Features;

public sealed class OptionsTests : IDisposable
{
    readonly PanelsFixture _f = new();

    public void Dispose()
    {
        // The handler is static and outlives the test, so the recorder that the mail test installs
        // is replaced by one that does nothing.
        Device.OpenUrl = _ => { };
        _f.Dispose();
    }

    [Fact]
    public void The_first_start_stores_the_defaults_shows_their_marks_and_sets_the_reminder_a_day_ahead()
    {
        _f.Start();
        var p = _f.Profile;
        // Notification is stored as the text "True", the three other settings as the number 1, so
        // they are read with different getters.
        Assert.Equal(("True", 1, 1, 1), (p.GetString("Notification"), p.GetInt("VoiceSet"), p.GetInt("Romanization"), p.GetInt("KanaReading")));
        Assert.True(_f.Obj("CheckMarkNoti").activeSelf && _f.Obj("CheckMarkRomanization").activeSelf && _f.Obj("CheckMarkKana").activeSelf
            && _f.Obj("CheckMarkVoice_1").activeSelf);
        Assert.False(_f.Obj("CheckMarkVoice_0").activeSelf);
        Assert.True(_f.Obj("CheckMarkSound").activeSelf && _f.Obj("CheckMarkBgm").activeSelf);
        Assert.Equal("Build Versions : " + Device.AppVersion, _f.Label("Label_BuildVersions"));

        // No button was tapped: starting the lobby with the setting on is enough to schedule one
        // reminder.
        var pending = Assert.Single(_f.Reminders.Pending);
        Assert.Equal((TimeSpan.FromHours(24), "Mirelorn misses you!"), (pending.Delay, pending.Title));
        Assert.StartsWith("The Princess is waiting.", pending.Message);
        Assert.True(Log.Contains("Notification On"));
    }

    [Fact]
    public void Every_switch_flips_its_stored_key_and_its_mark_and_flips_back()
    {
        _f.Start();
        _f.Open("Bn_Open_Option");
        Assert.Equal(LobbyState.Option, _f.Back.State);
        var p = _f.Profile;

        // The clock moves from 12:00 to 15:00 so that the reminder set by the second tap can be
        // told from the one set at the start; its At must be the new time.
        _f.Now = _f.Now.AddHours(3);
        _f.Tap("Bn_NotificationChange");
        Assert.Equal(("False", false), (p.GetString("Notification"), _f.Obj("CheckMarkNoti").activeSelf));
        // Switching off also withdraws the reminder that was already waiting, not just later ones.
        Assert.Empty(_f.Reminders.Pending);
        _f.Tap("Bn_NotificationChange");
        Assert.Equal(("True", true), (p.GetString("Notification"), _f.Obj("CheckMarkNoti").activeSelf));
        Assert.Equal(_f.Now, Assert.Single(_f.Reminders.Pending).At);

        // The voice setting picks one of two sets, so the two marks must swap together: 0 shows
        // CheckMarkVoice_0 alone, 1 shows CheckMarkVoice_1 alone.
        _f.Tap("Bn_VoiceChange");
        Assert.Equal((0, true, false), (p.GetInt("VoiceSet"), _f.Obj("CheckMarkVoice_0").activeSelf, _f.Obj("CheckMarkVoice_1").activeSelf));
        _f.Tap("Bn_VoiceChange");
        Assert.Equal((1, false, true), (p.GetInt("VoiceSet"), _f.Obj("CheckMarkVoice_0").activeSelf, _f.Obj("CheckMarkVoice_1").activeSelf));

        _f.Tap("Bn_RomanizationOnOff");
        Assert.Equal((0, false), (p.GetInt("Romanization"), _f.Obj("CheckMarkRomanization").activeSelf));
        _f.Tap("Bn_RomanizationOnOff");
        Assert.Equal((1, true), (p.GetInt("Romanization"), _f.Obj("CheckMarkRomanization").activeSelf));
        // The kana have a switch of their own, which leaves the romanization as it is.
        _f.Tap("Bn_KanaReadingOnOff");
        Assert.Equal((0, false, 1), (p.GetInt("KanaReading"), _f.Obj("CheckMarkKana").activeSelf, p.GetInt("Romanization")));
        _f.Tap("Bn_KanaReadingOnOff");
        Assert.Equal((1, true), (p.GetInt("KanaReading"), _f.Obj("CheckMarkKana").activeSelf));

        _f.Tap("Bn_VolumeChange");
        // Sound off must reach the audio backend as well as the profile, or the setting would take
        // effect only at a later start.
        Assert.Equal((0f, false, 0f), (p.GetFloat("SoundVolume"), _f.Obj("CheckMarkSound").activeSelf, Audio.Backend.MasterVolume));
        _f.Tap("Bn_BgmChange");
        Assert.Equal((0f, false), (p.GetFloat("BgmVolume"), _f.Obj("CheckMarkBgm").activeSelf));

        _f.PressKey(Key.Escape);
        // The panel slides out, so its position is checked only after 0.4 s, when it has come to
        // rest at x = -2000.
        _f.Host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, _f.Back.State);
        Assert.Equal(-2000, _f.Obj("Panel_Option").localPosition.X);
    }

    [Theory]
    [InlineData("VoiceSet", 7, "VoiceSet 7 is not a voice set")]
    [InlineData("VoiceSet", -1, "VoiceSet -1 is not a voice set")]
    [InlineData("Romanization", 5, "Romanization 5 is neither 0 nor 1")]
    [InlineData("KanaReading", -3, "KanaReading -3 is neither 0 nor 1")]
    public void A_stored_value_outside_its_choices_is_logged_and_the_switch_still_works(string key, int stored, string logged)
    {
        // The bad number is in the profile before the lobby starts, so it is the start-up code
        // that has to cope with it.
        _f.Start(p => p.SetInt(key, stored));
        Assert.True(Log.Contains(logged));
        var p = _f.Profile;
        if (key == "VoiceSet")
        {
            // A bad voice number is replaced in the profile by the default 1 at the start, before
            // any tap.
            Assert.Equal((1, true, false), (p.GetInt("VoiceSet"), _f.Obj("CheckMarkVoice_1").activeSelf, _f.Obj("CheckMarkVoice_0").activeSelf));
            return;
        }
        var (button, mark) = key == "KanaReading" ? ("Bn_KanaReadingOnOff", "CheckMarkKana") : ("Bn_RomanizationOnOff", "CheckMarkRomanization");
        // A bad on/off number counts as off: with Romanization 5 the mark is hidden, and one tap
        // leads to 1 and a shown mark.
        Assert.False(_f.Obj(mark).activeSelf);
        _f.Open("Bn_Open_Option");
        _f.Tap(button);
        Assert.Equal((1, true), (p.GetInt(key), _f.Obj(mark).activeSelf));
    }

    [Theory]
    [InlineData("true", true, "true")]
    [InlineData("TRUE", true, "TRUE")]
    [InlineData("false", false, "false")]
    [InlineData("fAlSe", false, "fAlSe")]
    // Not a truth value: on, as at the first start, with a log line.
    [InlineData("sometimes", true, "True")]
    public void The_reminder_setting_is_read_in_any_letter_case(string stored, bool on, string kept)
    {
        _f.Start(p => p.SetString("Notification", stored));
        Assert.Equal(kept, _f.Profile.GetString("Notification"));
        Assert.Equal(on, _f.Obj("CheckMarkNoti").activeSelf);
        // The reminder follows the value as understood, not as spelled: "fAlSe" leaves none
        // pending, "TRUE" and the unreadable "sometimes" leave one.
        Assert.Equal(on ? 1 : 0, _f.Reminders.Pending.Count);
        // The comparison minds letter case, so it is true just for "sometimes", which was
        // rewritten as "True". "TRUE" is kept as stored and must not be logged.
        Assert.Equal(kept != stored, Log.Contains($"Notification \"{stored}\" is neither True nor False"));
    }

    [Fact]
    public void A_failing_scheduler_is_logged_and_the_lobby_goes_on()
    {
        _f.Start();
        // Swapped in after the start, so the failures come from the two taps: the first switches
        // the reminder off and cancels, the second switches it on again.
        Reminders.Scheduler = new BrokenScheduler();
        _f.Open("Bn_Open_Option");
        _f.Tap("Bn_NotificationChange");
        _f.Tap("Bn_NotificationChange");
        Assert.True(Log.Contains("The daily reminder could not be set: no bus"));
        // The stored choice follows the switch even though the reminder could not be set.
        Assert.Equal("True", _f.Profile.GetString("Notification"));
        Assert.True(_f.Tap("Bn_Close_Option"));
    }

    sealed class BrokenScheduler : IReminderScheduler
    {
        public void Cancel() => throw new IOException("no bus");
        public void Schedule(TimeSpan delay, string title, string message) => throw new IOException("no bus");
    }

    [Fact]
    public void The_credits_mail_opens_with_the_subject_escaped_and_its_spaces_as_percent_20()
    {
        var opened = new List<string>();
        // The list's own Add serves as the handler, so opened addresses are recorded and no mail
        // program starts.
        Device.OpenUrl = opened.Add;
        _f.Start();
        _f.Open("Bn_Open_Option");
        _f.Tap("Bn_CreditsMailto");
        var url = Assert.Single(opened);
        // The subject's brackets become %5B and %5D and its spaces %20. Form encoding would write
        // a space as a plus, which a mail program may show literally.
        Assert.Equal("mailto:support@mirelorn.example?subject=%5BTo%20Mirelorn%20Games_MRL-JA%5D..&body=", url);
        Assert.DoesNotContain("+", url);

        _f.Tap("Bn_GoMoreGame");
        // The count is still one, so this second button opened no address.
        Assert.Single(opened);
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1=2 & more", "1%2B1%3D2%20%26%20more")]
    [InlineData("", "")]
    public void Escaping_keeps_a_real_plus_apart_from_a_space(string text, string escaped) =>
        Assert.Equal(escaped, OptionMgr.MyEscapeURL(text));

    [Fact]
    public void The_language_lists_show_the_stored_choices()
    {
        // A language that the list does not offer: the list falls back to its first entry, while
        // the stored text stays as it was.
        _f.Start(p => p.SetString("DefinitionLanguage", "Klingon"));
        _f.Open("Bn_Open_Option");
        var d = _f.Obj("Dropdown_DefinitionLanguage").GetComponent<Dropdown>()!;
        var u = _f.Obj("Dropdown_UiLanguage").GetComponent<Dropdown>()!;
        Assert.Equal(["English"], d.options);
        Assert.Equal(["English"], u.options);
        Assert.Equal((0, 0, "English"), (d.value, u.value, d.captionText!.text));
        Assert.Equal("Klingon", _f.Profile.GetString("DefinitionLanguage"));
    }

    [Fact]
    public void The_backup_button_leads_to_the_backup_screen_and_it_leads_back()
    {
        _f.Start();
        _f.Open("Bn_Open_Option");
        _f.Tap("Bn_GoGameDataSave");
        // Tap has already run one frame. The scene name is checked after a second frame and the
        // new scene's button after a third.
        _f.Host.Step();
        Assert.Equal(GameDataSaveScene.Name, _f.Host.Engine.activeSceneName);
        _f.Host.Step();
        Assert.NotNull(_f.Host.Engine.Find("Bn_ShowPanelDataSave"));
        _f.Tap("Bn_GoLobby");
        _f.Host.Step();
        Assert.Equal(IntroScene.Name, _f.Host.Engine.activeSceneName);
    }

    [Fact]
    public void The_desktop_timer_replaces_the_last_one_and_hands_the_texts_to_the_notifier_unchanged()
    {
        var s = new SystemdReminders { IconPath = "/opt/mirelorn/icon_crown.png" };
        // The command is a list of separate arguments, so quotes, "$(...)" and ";" in the texts
        // reach the notifier as plain characters. The "--" ends the options, without which a title
        // starting with "-t" would be read as one. 24 hours become 86400s.
        Assert.Equal(
        [
            "systemd-run", "--user", "--unit=mirelorn-reminder", "--description=Mirelorn daily reminder", "--on-active=86400s",
            "--timer-property=AccuracySec=1min", "--collect", "notify-send", "--app-name=Mirelorn", "--icon=/opt/mirelorn/icon_crown.png",
            "--", "-t \"$(rm -rf ~)\"", "Come back; study!",
        ], s.ScheduleCommand(TimeSpan.FromHours(24), "-t \"$(rm -rf ~)\"", "Come back; study!"));
        // Both units are named because the timer starts a service of the same name. The reset
        // comes after the stop and clears a failed state, which would otherwise keep the unit name
        // occupied.
        Assert.Equal(
        [
            ["systemctl", "--user", "stop", "mirelorn-reminder.timer", "mirelorn-reminder.service"],
            ["systemctl", "--user", "reset-failed", "mirelorn-reminder.timer", "mirelorn-reminder.service"],
        ], SystemdReminders.CancelCommands());
    }
}
