/*
 * Steps the movement and layout behaviours through known times and compares positions with
 * worked-out values: the panel slide, the walk to an end point, the loop between two limits, the
 * scrolling tile strip and the width fitting. Frames last 0.02 s, so 50 of them make a second.
 * Most checks stand just before or just after the moment of arrival, turning or contact, so a
 * change of speed, delay or step moves them off their numbers.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Behaviours;

public sealed class MotionBehaviourTests : SceneTest
{
    /// <summary>
    /// The same numbers must hold at time scale 0, as when a pause panel slides in over a frozen
    /// game.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void MovePosition_slides_in_real_time_to_its_target_then_switches_off(float timeScale)
    {
        Open(() =>
        {
            var panel = SceneObject.Create("Panel_Pause");
            panel.localPosition = new Vector3(-2000, 0, 0);
            // Added switched off, so that it does not start a slide when the scene opens.
            panel.AddComponent<MovePosition>(m => m.enabled = false);
        });
        var panel = Obj("Panel_Pause");
        var mover = panel.GetComponent<MovePosition>()!;
        Time.timeScale = timeScale;
        // The target is set before enabling, since switching the mover on starts the slide.
        mover.target = Vector3.Zero;
        mover.enabled = true;
        Frames(5);
        // Ease-out: well past half-way at 0.1 s of 0.25 s, not there yet.
        Assert.InRange(panel.localPosition.X, -1000, -1);
        // 13 frames in all are 0.26 s, just past the 0.25 s slide; the mover then switches itself
        // off.
        Frames(8);
        Assert.Equal(Vector3.Zero, panel.localPosition);
        Assert.False(mover.enabled);

        // Place has to wake the mover that has just switched off. The second call comes in
        // mid-slide and must replace the first target, not queue behind it.
        mover.Place(new Vector3(1500, 0, 0));
        Frames(2);
        mover.Place(new Vector3(-1500, 0, 0));
        Frames(15);
        Assert.Equal(new Vector3(-1500, 0, 0), panel.localPosition);
    }

    [Fact]
    public void MovePosition_with_no_slide_places_at_once()
    {
        Open(() => SceneObject.Create("Popup").AddComponent<MovePosition>(m => { m.enabled = false; m.slideTime = 0; }));
        var mover = Obj("Popup").GetComponent<MovePosition>()!;
        // No frame is stepped after this call, so with a slide time of 0 Place must set the
        // position itself and leave the mover off.
        mover.Place(new Vector3(0, 464, 0));
        Assert.Equal((new Vector3(0, 464, 0), false), (Obj("Popup").localPosition, mover.enabled));
    }

    /// <summary>
    /// Builds a walker to x = 100 that reports its arrival to an Inbox. The caller's setup runs
    /// last and can override any of these values.
    /// </summary>
    GameHost OpenWalker(Action<AutoMove> setup)
    {
        return Open(() =>
        {
            var inbox = SceneObject.Create("Inbox");
            inbox.AddComponent<Inbox>();
            SceneObject.Create("Walker").AddComponent<AutoMove>(m =>
            {
                m._endPos = new Vector3(100, 0, 0);
                // A share of the path per second, so 0.5 means two seconds whatever the distance.
                m._speed = 0.5f;
                m._isEndNamedMessage = true;
                m._sendTarget = inbox;
                m._sendMessage = "Ping";
                setup(m);
            });
        });
    }

    List<string> Inbox => Obj("Inbox").GetComponent<Inbox>()!.Got;

    [Fact]
    public void AutoMove_arrives_after_two_seconds_of_steps_and_sends_its_message_once()
    {
        OpenWalker(_ => { });
        // With the frame stepped by Open this makes 99 frames, or 1.98 s: almost there, and
        // nothing sent yet.
        Frames(98);
        Assert.InRange(Obj("Walker").localPosition.X, 97, 99.9f);
        Assert.Empty(Inbox);
        Frames(5);
        Assert.Equal(100, Obj("Walker").localPosition.X);
        // Another second at the end point shows that the message is not repeated.
        Frames(50);
        Assert.Equal(["Ping"], Inbox);
    }

    [Fact]
    public void AutoMove_stopped_stays_put_and_never_sends()
    {
        // Removal at the end is switched on so that a walk which secretly went on would also show
        // as a missing object.
        OpenWalker(m => m._isEndDestory = true);
        Frames(50);
        Obj("Walker").SendMessage("StopMove");
        var at = Obj("Walker").localPosition;
        // Four seconds, twice the whole trip, so a walk that was merely delayed would have ended
        // by now.
        Frames(200);
        Assert.Equal(at, Obj("Walker").localPosition);
        Assert.Empty(Inbox);
        Assert.NotNull(Host.Engine.Find("Walker"));
    }

    [Fact]
    public void AutoMove_ends_by_removing_its_object_and_a_copy_starts_where_it_is_placed()
    {
        OpenWalker(m => { m._isEndDestory = true; m._isStartPosSpawnPos = true; m._isEndNamedMessage = false; });
        var copy = Obj("Walker").Instantiate(null);
        copy.name = "Copy";
        copy.localPosition = new Vector3(300, 0, 0);
        Frames(2);
        // The copy starts from where it was placed and has 200 units to go, about 2 a frame, so it
        // is still close to 300.
        Assert.InRange(copy.localPosition.X, 290, 300);
        // Both need two seconds although the copy's path is twice as long, so 110 more frames see
        // both removed.
        Frames(110);
        Assert.Null(Host.Engine.FindAny("Walker"));
        Assert.Null(Host.Engine.FindAny("Copy"));
    }

    /// <summary>
    /// With a pause of 0.1 s the monster stands still for 4 frames (0.08 s), and two more steps
    /// pass the pause. With no pause there are no still frames, and the same two steps must already
    /// show it moving back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 4)]
    public void MoveLoop_pauses_at_a_turning_point_for_its_pause_time(float pause, int framesStill)
    {
        Open(() => SceneObject.Create("Monster").AddComponent<MoveLoop>(m => { m._minX = -10; m._maxX = 10; m._speed = 100; m._pauseTime = pause; }));
        var monster = Obj("Monster");
        Assert.True(Host.StepUntil(() => monster.localPosition.X >= 10, 1));
        float turnedAt = monster.localPosition.X;
        Frames(framesStill);
        Assert.Equal(turnedAt, monster.localPosition.X);
        Host.Step();
        Host.Step();
        Assert.True(monster.localPosition.X < turnedAt, "did not turn back");
    }

    [Fact]
    public void The_tile_strip_scrolls_in_world_units_and_a_tagged_contact_moves_the_tile_on()
    {
        Open(() =>
        {
            var strip = SceneObject.Create("Strip");
            // The scale of 2 separates world from local units: 100 world units a second move the
            // strip by 50 local ones.
            strip.localScale = new Vector3(2, 2, 1);
            var tiles = SceneObject.Create("Tiles", strip);
            tiles.AddComponent<Move_TileLoop>(m => m._speed = 100);
            var tile = SceneObject.Create("Tile", tiles);
            tile.tag = "Tile";
            tile.AddComponent<BoxCollider>(c => c.size = new Vector3(10, 10, 10));
            var rock = SceneObject.Create("Rock", tiles);
            rock.tag = "Rock";
            // Set apart in height but still within reach of the tall edge, so the rock touches it
            // as well; its tag must keep it from being moved.
            rock.localPosition = new Vector3(0, 100, 0);
            rock.AddComponent<SphereCollider>(c => c.radius = 5);
            var edge = SceneObject.Create("Edge");
            edge.localPosition = new Vector3(-100, 0, 0);
            edge.AddComponent<BoxCollider>(c => c.size = new Vector3(10, 1000, 10));
            edge.AddComponent<Trigger_NamedMessage>(t => { t._sendMessageTarget = tiles; t._message = "TileMove"; t._triggerTag = "Tile"; });
        });
        Frames(25);
        Assert.Equal(-25, Obj("Tiles").localPosition.X, 2); // 50 world units under a parent of scale 2
        Assert.Equal(0, Obj("Tile").localPosition.X);

        // The 20-unit tile meets the edge 85 world units along, at 0.85 s; moved on, it leaves and meets it again.
        Frames(20);
        // One contact moves the tile on by 24 local units, which are 48 world units or 0.48 s of
        // scrolling. The second contact therefore falls at about 1.33 s, and at 1.5 s the tile
        // stands at 48.
        Assert.Equal(24, Obj("Tile").localPosition.X);
        Frames(30);
        Assert.Equal(48, Obj("Tile").localPosition.X);
        Assert.Equal(0, Obj("Rock").localPosition.X);
        // -50 local is 100 world units, beyond the 85 at which the rock meets the edge, so its
        // unchanged position is not for want of a contact.
        Assert.True(Obj("Tiles").localPosition.X < -50, "the rock never reached the edge");
    }

    /// <summary>
    /// Padding is taken off both sides and the maximum caps the result: 600 - 2 × 20 = 560, which a
    /// maximum of 500 lowers to 500. With same height on, the height follows the final width.
    /// </summary>
    public static TheoryData<bool, float, bool, float, bool, bool, float, float> Widths => new()
    {
        // padding, paddingValue, maxWidth, maxWidthValue, same height, grid, width, height
        { true, 20, false, 0, false, false, 560, 80 },
        { true, 20, true, 500, false, true, 500, 80 },
        { false, 0, true, 200, false, false, 200, 80 },
        { true, 20, true, 500, true, false, 500, 500 },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void WidthUpdateLayout_fits_the_width_to_parent_padding_and_maximum(bool padding, float paddingValue, bool maxWidth, float maxValue,
        bool square, bool grid, float width, float height)
    {
        Open(() =>
        {
            var parent = SceneObject.Create("Calendar");
            parent.size = new Vector2(600, 400);
            var days = SceneObject.Create("Days", parent);
            days.size = new Vector2(300, 80);
            days.AddComponent<GridLayout>(g => g.cellSize = new Vector2(10, 90));
            days.AddComponent<WidthUpdateLayout>(w =>
            {
                w.padding = padding; w.paddingValue = paddingValue; w.maxWidth = maxWidth; w.maxWidthValue = maxValue;
                w.isSameHeight = square; w.isGridLayout = grid;
            });
        });
        Frames(2);
        var days = Obj("Days");
        Assert.Equal(new Vector2(width, height), days.size);
        var cell = days.GetComponent<GridLayout>()!.cellSize;
        // In grid mode the width is shared by seven columns, so 500 gives cells about 71.4 wide;
        // the cell height stays 90.
        Assert.Equal(grid ? new Vector2(width / 7, 90) : new Vector2(10, 90), cell);
    }
}
