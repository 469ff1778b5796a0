/*
 * Covers the small scene behaviours that hide, remove, message or link objects: timers, the attack
 * zone, the buttons and the object list. Each test builds its scene in Open and then steps 0.02 s
 * frames up to just before and just after the moment something is due. Named messages are
 * collected by an Inbox component, so their order and number can be compared. Open has already
 * stepped one frame on return, which counts towards timers that start with the scene.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Behaviours;

public sealed class LifetimeBehaviourTests : SceneTest
{
    [Fact]
    public void AutoDisable_hides_its_object_after_each_showing()
    {
        // 0.5 s is 25 frames, so the checks below fall on either side of it.
        Open(() => SceneObject.Create("Message").AddComponent<AutoDisable>(a => a._delayTime = 0.5f));
        var box = Obj("Message");
        for (int shown = 0; shown < 3; shown++)
        {
            // On the first pass the object is already active and one frame old, giving 24 frames
            // at the first check; later passes start from hidden and give 23. Both are short of
            // 25, and four frames more are past it.
            box.SetActive(true);
            Frames(23);
            Assert.True(box.activeSelf, $"hidden early on showing {shown + 1}");
            Frames(4);
            Assert.False(box.activeSelf, $"still shown on showing {shown + 1}");
            Frames(10);
        }

        // Switched off and on while shown, it counts again from then.
        box.SetActive(true);
        Frames(20);
        var timer = box.GetComponent<AutoDisable>()!;
        timer.enabled = false;
        timer.enabled = true;
        // 0.8 s after showing but 0.4 s after the timer was switched on again, so it must still be
        // visible; ten more frames make 0.6 s.
        Frames(20);
        Assert.True(box.activeSelf);
        Frames(10);
        Assert.False(box.activeSelf);
        // Hiding its own object ends the sequence that does it, cleanly.
        Assert.False(Log.Contains("Timed sequence of AutoDisable"), "the hiding sequence failed");
    }

    [Fact]
    public void AutoDestroy_removes_its_object_and_a_copy_counts_from_its_own_first_frame()
    {
        Open(() => SceneObject.Create("Spark").AddComponent<AutoDestroy>(a => a._delayTime = 0.5f));
        Frames(15);
        // The source is 16 frames old here. Twelve frames later it has passed 0.5 s and is gone,
        // while the copy is at 0.24 s; a copy that inherited the elapsed time would be gone too.
        var copy = Obj("Spark").Instantiate(null);
        copy.name = "Spark copy";
        Frames(12);
        Assert.Null(Host.Engine.FindAny("Spark"));
        Assert.NotNull(Host.Engine.FindAny("Spark copy"));
        Frames(15);
        Assert.Null(Host.Engine.FindAny("Spark copy"));
    }

    // The monster walks left at 150 units a second; its body's box meets the zone's at x = 80.
    void OpenZone(bool destroy)
    {
        Open(() =>
        {
            var mgr = SceneObject.Create("MiniGameMgr");
            mgr.AddComponent<Inbox>();
            var monster = SceneObject.Create("Monster");
            monster.localPosition = new Vector3(300, 0, 0);
            // The speed is a share of the path per second: 0.25 of 600 units gives 150 units a
            // second, or 3 a frame.
            monster.AddComponent<AutoMove>(m => { m._isStartPosSpawnPos = true; m._endPos = new Vector3(-300, 0, 0); m._speed = 0.25f; });
            // The collider sits on a child while the mover sits on its parent, so the removal has
            // to reach the monster and not just the body that touched. The half widths of 30 and
            // 50 make the contact at x = 80.
            SceneObject.Create("Body", monster).AddComponent<BoxCollider2D>(c => c.size = new Vector2(60, 60));
            var zone = SceneObject.Create("AttackZone");
            zone.AddComponent<BoxCollider2D>(c => c.size = new Vector2(100, 100));
            zone.AddComponent<TriggerNamedMessage>(t =>
            {
                t._messageTarget = mgr; t._message = "Ping"; t._isDestroy = destroy; t._delayDestroyTime = 0.5f;
            });
        });
    }

    /// <summary>
    /// Found anew at each read, so the property can be used once OpenZone has built the scene.
    /// </summary>
    List<string> Inbox => Obj("MiniGameMgr").GetComponent<Inbox>()!.Got;

    void WalkIntoZone()
    {
        // The 220 units to the contact take about 1.5 s, well within the limit of 3.
        Assert.True(Host.StepUntil(() => Inbox.Count > 0, 3), "the monster never touched the zone");
        // With 3 units a frame, the first overlap is seen up to one step past 80.
        Assert.InRange(Obj("Monster").localPosition.X, 76, 80);
    }

    [Fact]
    public void A_contact_without_removal_only_sends_the_message()
    {
        OpenZone(destroy: false);
        WalkIntoZone();
        float x = Obj("Monster").localPosition.X;
        Frames(10);
        Assert.Equal(["Ping"], Inbox);
        // Ten frames would carry it 30 units; 5 is enough to show that it still walks.
        Assert.True(Obj("Monster").localPosition.X < x - 5, "the monster stopped");
    }

    [Fact]
    public void A_contact_with_removal_stops_the_mover_puts_it_out_of_view_and_removes_it()
    {
        OpenZone(destroy: true);
        WalkIntoZone();
        var stoppedAt = Obj("Monster").localPosition;
        // 0.2 s after contact, before the 0.5 s delay has passed: stopped, but still in place.
        Frames(10);
        Assert.Equal(["Ping"], Inbox);
        Assert.Equal(stoppedAt, Obj("Monster").localPosition);
        // Out of view the body leaves the zone; walking back in is a second contact with its own message.
        Frames(16);
        // 26 frames are 0.52 s, just past the delay, so the monster has been put out of view.
        Assert.Equal(new Vector3(0, 1000, 1000), Obj("Monster").localPosition);
        // Physics needs a frame with the body outside the zone to end the first contact; put back
        // without it, the monster would cause no second message.
        Frames(1);
        Obj("Monster").localPosition = stoppedAt;
        Frames(1);
        Assert.Equal(["Ping", "Ping"], Inbox);
        // The first contact's sequence removes it 1.5 s after that contact.
        Frames(46);
        // 74 frames, or 1.48 s, after the first contact it still exists; at 79 frames, 1.58 s, it
        // must be gone. Counted from the second contact, removal would come about half a second
        // later.
        Assert.NotNull(Host.Engine.FindAny("Monster"));
        Frames(5);
        Assert.Null(Host.Engine.FindAny("Monster"));
        // Removing the object must also drop the contact it was in, even though it never left the
        // zone.
        Assert.Equal(0, Host.Engine.Physics.ContactCount);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("ERROR"));
    }

    [Fact]
    public void Buttons_show_hide_play_and_send_their_messages()
    {
        Open(() =>
        {
            var inbox = SceneObject.Create("Mgr");
            inbox.AddComponent<Inbox>();
            var panel = SceneObject.Create("Panel");
            // Starts hidden, so the first tap on Bn_Show has something to change.
            panel.SetActive(false);
            panel.AddComponent<Tween>(t => { t.Move(new Vector3(-2000, 0, 0), Vector3.Zero); t.duration = 0.2f; });
            int row = 0;
            SceneObject Bn(string name)
            {
                // Each button in a place of its own on the canvas, where a player can tap it.
                var o = SceneObject.Create(name);
                // Rows are 100 apart and buttons 80 high, so the eight run from y = 500 down to
                // -200 without overlapping.
                o.localPosition = new Vector3(0, 500 - 100 * row++, 0);
                o.size = new Vector2(200, 80);
                o.AddComponent<Button>();
                return o;
            }
            Bn("Bn_Show").AddComponent<BN_ObjSetActive>(b => { b._targetObj = panel; b._isOn = true; });
            Bn("Bn_Off").AddComponent<BN_ObjSetActive>(b => { b._targetObj = panel; b._isOn = false; });
            Bn("Bn_Hide").AddComponent<BN_ObjectHide>(b => b._targetObj = panel);
            Bn("Bn_Ping").AddComponent<BN_NamedMessage>(b => { b._sendMessageTarget = inbox; b._message = "Ping"; });
            Bn("Bn_Take").AddComponent<BN_NamedMessageWithInt>(b => { b._sendMessageTarget = inbox; b._message = "Take"; b._value = 7; });
            Bn("Bn_Say").AddComponent<BN_NamedMessageWithString>(b => { b._sendMessageTarget = inbox; b._message = "Say"; b._value = "hi"; });
            var tp = Bn("Bn_In").AddComponent<BN_TweenPlay>(b => b.target = panel);
            // BN_TweenPlay is wired to its button by hand here, which lets one component type
            // serve both directions.
            tp.GetComponent<Button>()!.OnClick(tp.PlayForwardFromStart);
            var back = Bn("Bn_Out").AddComponent<BN_TweenPlay>(b => b.target = panel);
            back.GetComponent<Button>()!.OnClick(back.PlayBackward);
        });
        var panel = Obj("Panel");
        Assert.True(Host.Tap("Bn_Show"));
        Assert.True(panel.activeSelf);
        Host.Tap("Bn_Off");
        Assert.False(panel.activeSelf);
        Host.Tap("Bn_Show");
        Host.Tap("Bn_Hide");
        Assert.False(panel.activeSelf);

        Host.Tap("Bn_Ping");
        Host.Tap("Bn_Take");
        Host.Tap("Bn_Say");
        Assert.Equal(["Ping", "Take 7", "Say hi"], Obj("Mgr").GetComponent<Inbox>()!.Got);

        // Bn_Hide left the panel inactive, so it is shown again before its tween is played.
        Host.Tap("Bn_Show");
        Host.Tap("Bn_In");
        // Checked before any explicit frame: playing from the start puts the panel at the tween's
        // first position at once.
        Assert.Equal(-2000, panel.localPosition.X);
        // Twelve frames are 0.24 s, just over the tween's 0.2 s.
        Frames(12);
        Assert.Equal(0, panel.localPosition.X);
        Host.Tap("Bn_Out");
        Frames(12);
        Assert.Equal(-2000, panel.localPosition.X);
    }

    [Fact]
    public void An_object_list_in_a_copied_cell_points_into_the_copy()
    {
        Open(() =>
        {
            var cell = SceneObject.Create("Cell");
            var letter = SceneObject.Create("Letter", cell);
            var sound = SceneObject.Create("Sound", cell);
            var outside = SceneObject.Create("Outside");
            // Two links point inside the cell and one outside, because copying must treat them
            // differently.
            cell.AddComponent<ObjectLink>(l => l._object = [letter, sound, outside]);
        });
        var cell = Obj("Cell");
        var copy = cell.Instantiate(null);
        var links = copy.GetComponent<ObjectLink>()!._object;
        // Links into the copied tree move to the matching copies, a link out of it keeps its
        // object, and the source's own list stays as it was.
        Assert.Same(copy.FindChild("Letter"), links[0]);
        Assert.Same(copy.FindChild("Sound"), links[1]);
        Assert.Same(Obj("Outside"), links[2]);
        Assert.Same(cell.FindChild("Letter"), cell.GetComponent<ObjectLink>()!._object[0]);
    }
}
