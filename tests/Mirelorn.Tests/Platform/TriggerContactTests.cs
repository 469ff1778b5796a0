/*
 * Runs colliders through real frames and compares the contact messages each side receives. Box and
 * Circle put a ContactLog beside every collider they create, and LogOf reads that log back by
 * object name. Tests build their objects in Open, advance with Frames or Host.Step, then compare
 * whole logs, so the order and number of messages matter as much as their presence.
 */
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Tests.Behaviours;

namespace Mirelorn.Tests.Platform;

/// <summary>Writes down the contact calls its object receives.</summary>
public sealed class ContactLog : Behaviour, IFlatContacts, ISpaceContacts
{
    /// <summary>
    /// Flat and space messages share this one list in order of arrival; the Enter3D prefix alone
    /// tells them apart.
    /// </summary>
    public readonly List<string> Got = new();
    public void OnTriggerEnter2D(SceneObject other) => Got.Add("Enter " + other.name);
    public void OnTriggerStay2D(SceneObject other) => Got.Add("Stay " + other.name);
    public void OnTriggerExit2D(SceneObject other) => Got.Add("Exit " + other.name);
    /// <summary>
    /// Only entering is written down for space contacts, so further frames of touching add nothing
    /// to the log.
    /// </summary>
    public void OnTriggerEnter(SceneObject other) => Got.Add("Enter3D " + other.name);
}

public sealed class TriggerContactTests : SceneTest
{
    /// <summary>
    /// The position is local, so under a parent the shape also takes on the parent's place and
    /// scale.
    /// </summary>
    static SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.localPosition = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider2D>(c => c.size = new Vector2(w, h));
        o.AddComponent<ContactLog>();
        return o;
    }

    static SceneObject Circle(string name, float x, float y, float r)
    {
        var o = SceneObject.Create(name);
        o.localPosition = new Vector3(x, y, 0);
        o.AddComponent<CircleCollider2D>(c => c.radius = r);
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>
    /// Finds the object by name, so names must be unique within a test. It returns the live list,
    /// which keeps growing as frames run.
    /// </summary>
    List<string> LogOf(string name) => Obj(name).GetComponent<ContactLog>()!.Got;

    /// <summary>
    /// Two boxes reach 50 + 50 = 100 and two circles 40 + 30 = 70, so circles at (45, 45), 63.6
    /// apart, touch. For a box and a circle the distance counts from the box's nearest point: at
    /// (75, 75) the corner (50, 50) is 35.4 away, beyond radius 30, while at (60, 60) it is 14.1.
    /// </summary>
    [Theory]
    [InlineData("box", "box", 99, 0, true)]
    [InlineData("box", "box", 100, 0, false)]      // edges meeting are not a contact
    [InlineData("box", "box", 60, 60, true)]
    [InlineData("circle", "circle", 69, 0, true)]
    [InlineData("circle", "circle", 45, 45, true)]
    [InlineData("circle", "circle", 50, 50, false)] // 70.7 apart, radii 40 + 30
    [InlineData("box", "circle", 79, 0, true)]
    [InlineData("box", "circle", 75, 75, false)]    // beyond the box's corner, inside its bounding square
    [InlineData("box", "circle", 60, 60, true)]
    public void Shapes_overlap_by_their_geometry(string first, string second, float dx, float dy, bool touching)
    {
        Open(() =>
        {
            if (first == "box") Box("A", 0, 0, 100, 100); else Circle("A", 0, 0, 40);
            if (second == "box") Box("B", dx, dy, 100, 100); else Circle("B", dx, dy, 30);
        });
        Frames(2);
        // Both sides are checked, since a contact must be reported to each or to neither. Looking
        // for the Enter alone leaves room for a Stay from the second frame.
        Assert.Equal(touching, LogOf("A").Contains("Enter B"));
        Assert.Equal(touching, LogOf("B").Contains("Enter A"));
    }

    [Fact]
    public void A_pass_through_sends_enter_stays_and_one_exit_to_both_sides()
    {
        Open(() =>
        {
            Box("Zone", 0, 0, 100, 100);
            // A child carries the scaled shape: scale doubles its 20 x 20 box.
            var mover = SceneObject.Create("Mover");
            mover.localPosition = new Vector3(-200, 0, 0);
            mover.localScale = new Vector3(2, 2, 1);
            mover.AddComponent<ContactLog>();
            Box("Body", 0, 0, 20, 20, mover);
        });
        var mover = Obj("Mover");
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            mover.localPosition += new Vector3(10, 0, 0);
            Host.Step();
            // Notes the mover's place once for each frame that brought the zone a message. This
            // stays in step with the log because at most one message arrives per frame, so the
            // first entry is the place of the Enter and the last that of the Exit.
            if (LogOf("Zone").Count > seen.Count) seen.Add(mover.localPosition.X);
        }
        // Edges meet at x = -70; the body leaves at x = 70.
        Assert.Equal(-60, seen[0]);
        Assert.Equal(70, seen[^1]);
        var zone = LogOf("Zone");
        Assert.Equal("Enter Body", zone[0]);
        Assert.Equal("Exit Body", zone[^1]);
        Assert.All(zone[1..^1], e => Assert.Equal("Stay Body", e));
        // In steps of 10, the Enter comes at -60, twelve Stays from -50 to 60 and the Exit at 70:
        // 1 + 12 + 1 = 14.
        Assert.Equal(14, zone.Count);
        Assert.Equal(zone.Select(e => e.Replace("Body", "Zone")), LogOf("Body"));
        // The mover only carries the body; contacts go to the collider's own object.
        Assert.Empty(LogOf("Mover"));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("hide")]
    public void A_collider_switched_off_mid_contact_ends_it_at_once(string how)
    {
        Open(() =>
        {
            Box("Zone", 0, 0, 100, 100);
            Box("Monster", 20, 0, 50, 50);
        });
        Frames(3);
        var monster = Obj("Monster");
        switch (how)
        {
            case "disable": monster.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "destroy": monster.Destroy(); break;
            case "hide": monster.SetActive(false); break;
        }
        // No frame runs between the switch and this check, so the Exit has to be sent by the
        // disabling, destroying or hiding itself, not by the next contact pass.
        Assert.Equal(["Enter Monster", "Stay Monster", "Stay Monster", "Exit Monster"], LogOf("Zone"));
        Assert.Equal(0, Host.Engine.Physics.ContactCount);
        // More frames must not repeat the Exit or bring back a Stay: the count remains at four.
        Frames(3);
        Assert.Equal(4, LogOf("Zone").Count);
        if (how == "disable")
        {
            // Its own components still run, so they hear the end too; switched back on it touches anew.
            Assert.Equal("Exit Zone", monster.GetComponent<ContactLog>()!.Got[^1]);
            monster.GetComponent<BoxCollider2D>()!.enabled = true;
            Frames(1);
            Assert.Equal("Enter Monster", LogOf("Zone")[^1]);
        }
        if (how == "hide")
        {
            // Shown again, the monster still overlaps the zone. One frame must report a new Enter,
            // not resume with a Stay.
            monster.SetActive(true);
            Frames(1);
            Assert.Equal("Enter Monster", LogOf("Zone")[^1]);
        }
    }

    [Fact]
    public void Parts_of_one_body_do_not_touch_and_a_paused_game_checks_no_contacts()
    {
        Open(() =>
        {
            var hero = Box("Hero", 0, 0, 100, 100);
            // This box spans 0 to 60 and its parent -50 to 50, so they do overlap; only the parent
            // link keeps them from touching.
            Box("AttackZone", 30, 0, 60, 60, hero);
        });
        Frames(3);
        Assert.Empty(LogOf("Hero"));
        Assert.Empty(LogOf("AttackZone"));

        Time.timeScale = 0;
        // Spans 30 to 50, inside both the hero and its attack zone. It overlaps from the start,
        // yet nothing is reported until time runs again.
        var monster = Box("Monster", 40, 0, 20, 20);
        Frames(5);
        Assert.Empty(LogOf("Monster"));
        Time.timeScale = 1;
        Frames(1);
        // One running frame delivers both contacts, and the parent's comes before the child's.
        Assert.Equal(["Enter Hero", "Enter AttackZone"], LogOf("Monster"));
    }

    [Fact]
    public void Contacts_in_space_take_depth_into_account_and_never_meet_flat_ones()
    {
        Open(() =>
        {
            SceneObject Solid(string name, float z, bool sphere)
            {
                var o = SceneObject.Create(name);
                o.localPosition = new Vector3(0, 0, z);
                if (sphere) o.AddComponent<SphereCollider>(c => c.radius = 10);
                else o.AddComponent<BoxCollider>(c => c.size = new Vector3(20, 20, 20));
                o.AddComponent<ContactLog>();
                return o;
            }
            Solid("Box", 0, false);
            Solid("Near", 25, true);     // 10 + 10 reach, 25 apart: no contact
            // The sphere spans 5 to 25 in depth. It meets the box, which ends at 10, and also
            // Near, whose centre is 10 away with a joint reach of 20.
            Solid("Touching", 15, true);
            // Covers the same place as the solid box at depth 0, so its empty log shows that flat
            // and space colliders are kept apart.
            Box("Flat", 0, 0, 100, 100);
        });
        Frames(2);
        Assert.Equal(["Enter3D Touching"], LogOf("Box"));
        Assert.Equal(["Enter3D Box", "Enter3D Near"], LogOf("Touching"));
        Assert.Empty(LogOf("Flat"));
    }
}
