/*
 * Compares two answers about the same frame: what the renderer recorded as drawn, and what Sight
 * says about whether a player sees an object. SightTests builds one small scene for each named
 * arrangement, steps it with a recorder attached and checks both answers for the target.
 * LobbyCullTests does the same on the real lobby, before and after a panel opens. An arrangement's
 * name is the key that links a theory row to the scene built for it, so both must be changed
 * together.
 */
using System.Numerics;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Tests.Lobby;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>
/// The renderer draws only what a player sees, by the rule the scripted checks use: a red square
/// "Target" in different spots, with a white panel "Cover" drawn after it.
/// </summary>
public sealed class SightTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    static SceneObject Make(string name, SceneObject? parent, float x, float y, float w, float h, Rgba colour)
    {
        var o = SceneObject.Create(name, parent);
        o.localPosition = new Vector3(x, y, 0);
        o.size = new Vector2(w, h);
        o.AddComponent<Image>(i => i.color = colour);
        return o;
    }

    /// <summary>Builds the scene of one case and returns what a frame draws and what the checks say of the target.</summary>
    (bool drawn, string? why) Look(string arrangement)
    {
        var host = _game.Start("Sight", extraScenes: e => e.RegisterScene("Sight", () =>
        {
            var view = SceneObject.Create("View");
            view.size = new Vector2(200, 200);
            // The target has a parent only in the scrolling case; elsewhere it is a root, so the
            // view has no effect on it.
            var target = Make("Target", arrangement == "scrolled out of its view" ? view : null, 0, 0, 100, 100, new Rgba(200, 30, 30));
            // Made after the target and therefore drawn over it. At 300 square it hides the 100
            // square target completely unless a case below changes one of them.
            var cover = Make("Cover", arrangement == "a panel over its parent" ? target : null, 0, 0, 300, 300, Rgba.White);
            var t = target.GetComponent<Image>()!;
            var c = cover.GetComponent<Image>()!;
            // The cover is always built but switched on only in the arrangements that need it, so
            // in the others nothing can hide the target.
            cover.SetActive(arrangement is "under an opaque panel" or "partly out from under" or "under a see-through panel" or "in a rounded corner"
                or "only its shadow peeks out" or "under a picture not marked opaque" or "under a painted backdrop" or "under a turned panel"
                or "a panel over its parent");
            switch (arrangement)
            {
                case "off the canvas": target.localPosition = new Vector3(-2000, 0, 0); break;
                case "scaled to nothing": target.localScale = Vector3.Zero; break;
                case "faded out": t.alpha = 0; break;
                // The target now spans 70 to 170 while the cover ends at 150, which leaves a strip
                // of 20 in view.
                case "partly out from under": target.localPosition = new Vector3(120, 0, 0); break;
                case "under a see-through panel": c.alpha = 0.9f; break;
                // The corner's arc is centred at (40, 40) with radius 60. The target spans 80 to
                // 100 both ways: its inner corner is about 57 from that centre and covered, its
                // outer corner about 85 away and in view.
                case "in a rounded corner":
                    cover.size = new Vector2(200, 200);
                    c.cornerRadius = 60;
                    target.size = new Vector2(20, 20);
                    target.localPosition = new Vector3(90, 90, 0);
                    break;
                case "only its shadow peeks out":
                    // The cover is exactly as large as the target, so only the shadow can reach
                    // beyond it.
                    cover.size = new Vector2(100, 100);
                    t.dropShadow = true;
                    break;
                // A sprite may have see-through parts, so it hides what is beneath only when it is
                // marked opaque, as in the next case.
                case "under a picture not marked opaque": c.sprite = "backdrop_title"; break;
                case "under a painted backdrop": c.sprite = "backdrop_title"; c.opaque = true; break;
                // Even turned by 30 degrees the cover lies over the whole target, yet the expected
                // answer is seen: a turned panel is not counted as hiding anything, which costs a
                // needless draw but never loses a visible object.
                case "under a turned panel": cover.localRotation = 30; break;
                case "an outline alone": t.color = Rgba.Clear; t.outline = 3; break;
                case "scrolled out of its view":
                    // The view clips to its own 200 square, while the target sits 400 away from
                    // its centre and so lies wholly outside. The reason given for this is the same
                    // as for an object off the canvas.
                    view.AddComponent<ClipRect>();
                    target.localPosition = new Vector3(0, 400, 0);
                    break;
                case "a text with no box":
                    target.size = Vector2.Zero;
                    // The image goes, so that only the label can make the target count as drawn,
                    // although its box has no size.
                    Behaviour.Destroy(t);
                    target.AddComponent<Label>(l => l.text = "Hello");
                    break;
            }
        }));
        host.Headless!.Recorder = new RecordingRenderer();
        host.Step();
        host.Step();
        var r = host.Headless.Recorder;
        var target = host.Engine.FindAny("Target")!;
        // A label is recorded as a text under its object's name, not as a picture, so both lists
        // are searched.
        bool drawn = r.Pictures.Contains(target) || r.Texts.Any(x => x.ObjectName == "Target");
        return (drawn, Sight.WhyNotSeen(target));
    }

    [Theory]
    [InlineData("in view", true, null)]
    [InlineData("off the canvas", false, "off the canvas")]
    [InlineData("scaled to nothing", false, "scaled to nothing")]
    [InlineData("faded out", false, "fully transparent")]
    [InlineData("under an opaque panel", false, "under Cover")]
    [InlineData("partly out from under", true, null)]
    [InlineData("under a see-through panel", true, null)]
    [InlineData("in a rounded corner", true, null)]
    [InlineData("under a picture not marked opaque", true, null)]
    [InlineData("under a painted backdrop", false, "under Cover")]
    [InlineData("under a turned panel", true, null)]
    // Its own square is under the panel, which is a part of it and seen.
    [InlineData("a panel over its parent", false, null)]
    [InlineData("an outline alone", true, null)]
    [InlineData("scrolled out of its view", false, "off the canvas")]
    [InlineData("a text with no box", true, null)]
    // The checks see the square itself under the panel; the renderer still draws the shadow beyond it.
    [InlineData("only its shadow peeks out", true, "under Cover")]
    public void What_is_drawn_follows_what_a_player_sees(string arrangement, bool drawn, string? why)
    {
        // The answers are checked separately because they can differ: a panel over its parent is
        // seen but its own square is not drawn, and a shadow is drawn though the square counts as
        // hidden.
        var (isDrawn, seen) = Look(arrangement);
        Assert.Equal(why, seen);
        Assert.Equal(drawn, isDrawn);
    }
}

/// <summary>The lobby draws its open screen only: parked panels cost nothing until they slide in, and an open panel hides the lobby beneath.</summary>
public sealed class LobbyCullTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Starts at the object itself, so a button counts as inside its own name as well as inside any
    /// ancestor's.
    /// </summary>
    static bool Inside(SceneObject o, string ancestor)
    {
        for (var p = o; p != null; p = p.parent)
            if (p.name == ancestor) return true;
        return false;
    }

    [Fact]
    public void Parked_panels_and_what_an_open_panel_covers_are_not_drawn()
    {
        var host = _lobby.Start();
        var r = host.Headless!.Recorder = new RecordingRenderer();
        host.StepFor(0.5f);
        // Shows that this button is drawn while nothing covers it, so that its absence further
        // down can be put down to the open panel.
        Assert.Contains(r.Pictures, o => Inside(o, "Bn_Open_DungeonA"));
        Assert.DoesNotContain(r.Pictures, o => Inside(o, "Panel_Shop"));
        Assert.Equal((r.Pictures.Count, r.Texts.Count), Ui.LastDrawn);

        _lobby.OpenPanel("Bn_Open_Shop");
        Assert.Contains(r.Pictures, o => Inside(o, "Bn_BuyApByRuby"));
        // The same recorder held this button earlier, so the check relies on it dropping what
        // former frames drew.
        Assert.DoesNotContain(r.Pictures, o => Inside(o, "Bn_Open_DungeonA"));
        // Everything the checks call seen is drawn.
        foreach (var o in host.Engine.AllObjects().Where(o => o.GetComponent<Graphic>() != null && Sight.IsSeen(o)))
            Assert.True(r.Pictures.Contains(o) || r.Texts.Any(t => t.ObjectName == o.name), o.name);
    }
}
